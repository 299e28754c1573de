using MarbleTubes.Engine.Core;
using MarbleTubes.Game.Services;

#pragma warning disable RS0030 // forwards for callers that hold no engine: the ambient one is theirs

namespace MarbleTubes.Game.Forwards;

/// <summary>The scene-instance lookups of the ambient engine, for the class-level <c>Instance</c> names.</summary>
internal static class SceneInstanceForwards
{
    extension(SceneInstance)
    {
        /// <summary>The live one in the ambient engine, or null.</summary>
        public static T? Of<T>()
            where T : Component =>
            SceneInstance.In<T>(AmbientEngine.Services);

        /// <summary>The component on the live object named <paramref name="objectName"/> in the ambient engine, or null without one.</summary>
        public static T? Named<T>(string objectName)
            where T : Component =>
            AmbientEngine.Find() is { } engine ? SceneInstance.Named<T>(engine, objectName) : null;
    }
}
