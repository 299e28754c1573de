using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Services.Configuration;
using MarbleTubes.Game.Services.Partner;
using MarbleTubes.Game.Services.Save;
using MarbleTubes.Tools.Partner;
namespace MarbleTubes.Game.Tests.Services.Partner;

/// <summary>
/// The real boot on the headless engine pointed at a local partner server over a real loopback
/// socket. The request deadline is cut to five seconds: short enough that a hung server ends a test
/// soon, long enough that a loaded machine's slow answer still counts as an answer.
/// </summary>
public sealed class PartnerBed : IDisposable
{
    public PartnerBed(string gameName = "puzzle", string? savedId = null, Action<PartnerServer>? server = null)
    {
        server?.Invoke(Server);
        Bed = new ServiceBed();
        var s = Settings.Instance;
        s.partnerApiBase = Server.ApiBase;
        s.partnerPublicKey = Server.PublicKeyPem;
        s.gameName = gameName;
        Engine.Http.Timeout = TimeSpan.FromSeconds(5);
        if (savedId is not null)
        {
            ManagerSave.SetString("ParvioID", savedId, true);
        }
    }

    public PartnerServer Server { get; } = new();
    public ServiceBed Bed { get; }
    public GameEngine Engine => Bed.Engine;

    public IEnumerable<string> Messages => Bed.Lines.Select(l => l.Message);

    /// <summary>Runs the boot to its end and until its ping has come back.</summary>
    public void Boot()
    {
        Bed.RunTo(5);
        Bed.RunUntil(() => ManagerParvio._requestResult.Length > 0);
        Bed.RunTo(Math.Max(Bed.Frame, 160));
    }

    /// <summary>Asks for a ping during play and runs until it has come back; the log lines it wrote.</summary>
    public List<(LogLevel Level, string Message)> PingDuringPlay()
    {
        var mark = Bed.Lines.Count;
        ManagerParvio.CallApi();
        Bed.RunUntil(() => Bed.Lines.Skip(mark).Any(l => l.Message.StartsWith("Result: ", StringComparison.Ordinal) || l.Level == LogLevel.Error));
        Bed.Frames(1);
        return Bed.Lines.Skip(mark).Select(l => (l.Level, l.Message)).ToList();
    }

    public void Dispose()
    {
        Bed.Dispose();
        Server.Dispose();
    }
}
