/*
 * Keeps the callbacks the game hands over and runs them only when the test calls `Ready`, `Fail`
 * or `Dismiss`, on the test's own thread. `Initialize` has to come before the first two and
 * `ShowFirstLayer` before the last, otherwise they throw.
 */
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Platform;

namespace MarbleTubes.Game.Tests.Services.Fakes;

/// <summary>A consent service the test answers by hand, recording what the game asked of it.</summary>
public sealed class FakeConsentService : IConsentService
{
    private Action<ConsentStatus>? _onReady;
    private Action<string>? _onError;
    private Action<ConsentDismissResponse>? _onDismissed;

    public Exception? ThrowOnInitialize { get; set; }
    public List<int> InitializedAtFrames { get; } = [];
    public int FirstLayerShown { get; private set; }
    public bool IsFirstLayerVisible => _onDismissed is not null;

    public void Initialize(Action<ConsentStatus> onReady, Action<string> onError)
    {
        // Recorded ahead of the throw, so a failed attempt is counted too, though it leaves the
        // callbacks unset.
        InitializedAtFrames.Add(AmbientEngine.Current.Time.FrameCount);
        if (ThrowOnInitialize is { } e)
        {
            throw e;
        }

        _onReady = onReady;
        _onError = onError;
    }

    public void ShowFirstLayer(Action<ConsentDismissResponse> onDismissed)
    {
        FirstLayerShown++;
        _onDismissed = onDismissed;
    }

    public void Ready(bool mustCollect, bool bannerRequired, params ServiceConsent[] consents) =>
        (_onReady ?? throw new InvalidOperationException("not initialised"))(new ConsentStatus(mustCollect, consents, new ConsentLocation(bannerRequired)));

    public void Fail(string message) => (_onError ?? throw new InvalidOperationException("not initialised"))(message);

    public void Dismiss(params ServiceConsent[] consents)
    {
        var callback = _onDismissed ?? throw new InvalidOperationException("the first layer is not shown");
        // Cleared before the callback runs, so that the callback sees the layer as gone and can
        // show another without having it wiped afterwards.
        _onDismissed = null;
        callback(new ConsentDismissResponse(consents));
    }
}
