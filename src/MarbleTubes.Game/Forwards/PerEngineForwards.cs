using MarbleTubes.Game.Services;

#pragma warning disable RS0030 // forwards for callers that hold no engine: the ambient one is theirs

namespace MarbleTubes.Game.Forwards;

/// <summary>The value of a <see cref="PerEngine{T}"/> in the ambient engine (or the flow's own registry without one).</summary>
internal static class PerEngineForwards
{
    extension<T>(PerEngine<T> holder)
        where T : class
    {
        public T Value => holder.In(AmbientEngine.Services);
    }
}
