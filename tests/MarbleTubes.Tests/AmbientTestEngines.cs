using System.Runtime.CompilerServices;
using MarbleTubes.Game.Forwards;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Tests;

/// <summary>Every bare engine a test here makes is the game's ambient one, as the real game's is.</summary>
internal static class AmbientTestEngines
{
    [ModuleInitializer]
    internal static void Attach() => TestEngine.Created = AmbientEngine.Attach;
}
