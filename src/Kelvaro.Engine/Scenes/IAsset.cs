namespace Kelvaro.Engine.Scenes;

/// <summary>Loaded content (a sprite, a sound, an animation) shared by every object that uses it.</summary>
public interface IAsset
{
    /// <summary>The content path the asset was loaded from, "sprites/parts/carrot.svg".</summary>
    string Path { get; }
}
