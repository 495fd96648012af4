global using System.Numerics;
global using Kelvaro.Engine.Facades;
global using Kelvaro.Engine.Maths;
global using Kelvaro.Engine.Scenes;
