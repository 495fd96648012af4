namespace Kelvaro.Engine.Rendering;

/// <summary>
/// A particle system to draw this frame: its particles through <see cref="WorldMatrix"/>, and the keys that
/// sort it among the sprites (sorting layer, order, then farther first).
/// </summary>
public readonly record struct ParticleDrawItem(ParticleSystem System, Matrix4x4 WorldMatrix, int SortingLayer, int SortingOrder, float Z);
