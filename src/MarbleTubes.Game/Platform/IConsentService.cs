namespace MarbleTubes.Game.Platform;

/// <summary>
/// The consent-management service: it keeps the player's privacy decisions per outside service and
/// shows the first consent layer. Callbacks arrive on the main thread, whenever the service is ready.
/// </summary>
public interface IConsentService
{
    /// <summary>Starts the service; exactly one of the callbacks follows later. May throw when the service cannot start at all.</summary>
    void Initialize(Action<ConsentStatus> onReady, Action<string> onError);

    /// <summary>Shows the first layer; <paramref name="onDismissed"/> gets the answers when the player closes it.</summary>
    void ShowFirstLayer(Action<ConsentDismissResponse> onDismissed);

    bool IsFirstLayerVisible { get; }
}
