using MarbleTubes.Game.Toolkit;

#pragma warning disable RS0030 // forwards for callers that hold no engine: the ambient one is theirs

namespace MarbleTubes.Game.Forwards;

/// <summary>The single instances' class-level name.</summary>
public static class SingletonForwards
{
    extension<T>(Singleton<T>)
        where T : Singleton<T>
    {
        /// <summary>The live instance in the ambient engine, or null; one whose object is gone counts as none.</summary>
        public static T? Instance => AmbientEngine.Find() is { } engine ? Singleton<T>.In(engine) : null;
    }
}
