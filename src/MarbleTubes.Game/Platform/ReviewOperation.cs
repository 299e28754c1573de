using System.Collections;

namespace MarbleTubes.Game.Platform;

/// <summary>
/// An asynchronous step of the review service. A routine yields it to wait until it is done; it is
/// completed on the main thread, once.
/// </summary>
public class ReviewOperation : IEnumerator
{
    public bool IsDone { get; private set; }

    public ReviewErrorCode Error { get; private set; }

    object? IEnumerator.Current => null;

    public void Complete(ReviewErrorCode error)
    {
        if (IsDone)
        {
            return;
        }

        Error = error;
        IsDone = true;
    }

    bool IEnumerator.MoveNext() => !IsDone;

    void IEnumerator.Reset() => throw new NotSupportedException();
}
