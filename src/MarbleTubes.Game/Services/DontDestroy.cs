using MarbleTubes.Engine.Core;

namespace MarbleTubes.Game.Services;

/// <summary>Keeps its object (and everything under it) alive across scene changes.</summary>
public sealed class DontDestroy : Component
{
    protected override void Awake() => Engine.DontDestroyOnLoad(GameObject);
}
