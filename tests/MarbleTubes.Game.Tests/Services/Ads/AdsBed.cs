using MarbleTubes.Engine.Core;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Services.Configuration;
using MarbleTubes.Game.Services.Save;

namespace MarbleTubes.Game.Tests.Services.Ads;

/// <summary>
/// The real boot on the headless engine (so "Loader", "Managers", "ManagerParvio", "CoffeeBreak" and
/// "ParentBanner" exist) with the recording ad service in place of the desktop's, run to its end.
/// </summary>
public sealed class AdsBed : IDisposable
{
    public AdsBed(Action<Settings>? settings = null, string? dataDir = null)
    {
        Bed = new ServiceBed(dataDir);
        settings?.Invoke(Settings.Instance);
        ManagerAds.Mediation = Sdk;
        Bed.RunTo(160);
        Sdk.Calls.Clear();
    }

    public ServiceBed Bed { get; }
    public FakeAdMediation Sdk { get; } = new();
    public GameEngine Engine => Bed.Engine;

    /// <summary>Log lines written from now on.</summary>
    public List<string> LinesFrom(int index) => Bed.Lines.Skip(index).Select(l => l.Message).ToList();

    public int LineCount => Bed.Lines.Count;

    /// <summary>Starts the ad manager and lets the service report that it is ready.</summary>
    public void Init(bool consent = true)
    {
        ManagerAds.Init(consent);
        Sdk.RaiseInitialised();
        Bed.Frames(1);
    }

    public void Frames(int n) => Bed.Frames(n);

    public void Partner(string id = "p-7") => ManagerSave.SetString("ParvioID", id, true);

    public void Dispose() => Bed.Dispose();
}
