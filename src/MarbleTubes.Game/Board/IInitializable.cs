namespace MarbleTubes.Game.Board;

/// <summary>Something filled once with an item; a second <see cref="Init"/> is ignored.</summary>
public interface IInitializable<in T>
{
    bool Initialized { get; }

    void Init(T item);
}
