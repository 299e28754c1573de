/*
 * Lets a PrefKey be used without naming a session: each method finds the ambient one and calls the
 * key's own overload that takes it.
 */
using MarbleTubes.Game.Services.Save;
using MarbleTubes.Game.Session;

#pragma warning disable RS0030 // forwards for callers that hold no session: the ambient engine's is theirs

namespace MarbleTubes.Game.Forwards;

/// <summary>A kept value read and written in the ambient engine's session.</summary>
public static class PrefKeyForwards
{
    extension<T>(PrefKey<T> key)
    {
        // The session argument selects PrefKey's own Get, so this does not call itself.
        public T Get() => key.Get(GameSession.Of(AmbientEngine.Current));

        public T Peek() => key.Peek(GameSession.Of(AmbientEngine.Current));

        public void Set(T value) => key.Set(GameSession.Of(AmbientEngine.Current), value);
    }
}
