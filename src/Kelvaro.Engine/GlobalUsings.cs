global using System.Numerics;
global using Kelvaro.Engine.Maths;
