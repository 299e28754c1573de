using MarbleTubes.Engine.Core;

namespace MarbleTubes.Game.Platform;

/// <summary>
/// Consent on the desktop: the decision lives in a file in the data folder; no decision yet means it
/// must be collected; the location rule is a setting; the first layer is an in-window dialog. Answers
/// reach the game on the main thread, a frame after they are asked for, as a real service's would.
/// </summary>
public sealed class DesktopConsentService : IConsentService
{
    private readonly GameEngine _engine;
    private readonly ConsentDecisionStore _store;
    private readonly bool _bannerRequired;
    private ConsentDialog? _dialog;
    private Action<ConsentDismissResponse>? _onDismissed;

    public DesktopConsentService(GameEngine engine, string decisionFile, bool bannerRequired)
    {
        _engine = engine;
        _store = new ConsentDecisionStore(decisionFile, engine.Log);
        _bannerRequired = bannerRequired;
    }

    public bool IsFirstLayerVisible => _dialog is { IsOpen: true };

    public ConsentDialog? Dialog => IsFirstLayerVisible ? _dialog : null;

    public void Initialize(Action<ConsentStatus> onReady, Action<string> onError)
    {
        ArgumentNullException.ThrowIfNull(onReady);
        var stored = _store.Read();
        var consents = stored ?? ConsentDialog.Services.Select(s => new ServiceConsent(s.TemplateId, false)).ToList();
        var status = new ConsentStatus(stored is null, consents, new ConsentLocation(_bannerRequired));
        _engine.MainThread.Post(() => onReady(status));
    }

    public void ShowFirstLayer(Action<ConsentDismissResponse> onDismissed)
    {
        _onDismissed = onDismissed;
        if (IsFirstLayerVisible)
        {
            return; // one dialog at a time; its answer goes to the latest caller
        }

        var initial = _store.Read() ?? [];
        _dialog = ConsentDialog.Show(_engine, initial, Dismissed);
    }

    private void Dismissed(IReadOnlyList<ServiceConsent> consents)
    {
        try
        {
            _store.Write(consents, PlatformServiceSet.Of(_engine).Clock.GetUtcNow());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The answer still holds for this run; the player is asked again next time.
            _engine.Log.Error($"consent decision not saved to {_store.Path}: {e.Message}");
        }

        _dialog = null;
        var callback = _onDismissed;
        _onDismissed = null;
        callback?.Invoke(new ConsentDismissResponse(consents));
    }
}
