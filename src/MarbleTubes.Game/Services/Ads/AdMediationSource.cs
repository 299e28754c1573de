using MarbleTubes.Engine.Core;
using MarbleTubes.Game.Platform.Ads;

namespace MarbleTubes.Game.Services.Ads;

/// <summary>
/// Where one engine's ad-mediation service comes from: the platform's factory, asked once, the first
/// time the service is wanted (the boot scene's builder puts the factory in before anything asks), or
/// a service put in by hand (the tests' recording one).
/// </summary>
internal sealed class AdMediationSource(GameEngine engine)
{
    private IAdMediation? _service;
    private bool _made;

    public Func<GameEngine, IAdMediation?>? Factory { get; set; }

    /// <summary>The service; null where the platform has none (then nothing is ever ready).</summary>
    public IAdMediation? Service
    {
        get
        {
            if (!_made)
            {
                _made = true;
                _service = Factory?.Invoke(engine);
            }

            return _service;
        }
        set
        {
            _made = true;
            _service = value;
        }
    }
}
