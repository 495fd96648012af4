global using System.Numerics;
global using Kelvaro.Engine.Hosting;
global using Kelvaro.Engine.Maths;
global using Kelvaro.Engine.Scenes;
