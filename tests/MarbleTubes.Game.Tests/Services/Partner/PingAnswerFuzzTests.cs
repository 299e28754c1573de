using CsCheck;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Services.Partner;
using MarbleTubes.Game.Services.Save;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Game.Tests.Services.Partner;

/// <summary>Mangled answers from the partner's server: the ping takes them or ignores them, and the save string stays whole.</summary>
public sealed class PingAnswerFuzzTests
{
    /// <summary>Answers as a broken or hostile server might give them: a mangled good one, or any text at all.</summary>
    private static readonly Gen<string> Answers = Gen.OneOf(
        Mangled.Of("{\"id\":12345}"),
        Gen.Int.Select(id => $"{{\"id\":{id}}}"),
        Gen.String);

    [Fact]
    public void Any_answer_leaves_a_save_string_that_reads_back_whole()
    {
        using var partner = new PartnerBed(savedId: "p-old", server: s => s.Status = 503);
        partner.Boot();
        Answers.Sample(body =>
        {
            partner.Server.Status = 200;
            partner.Server.Body = body;
            var lines = partner.PingDuringPlay();
            Assert.DoesNotContain(lines, l => l.Level == LogLevel.Error && !l.Message.StartsWith("PARV MANAGER: the ping's answer is refused", StringComparison.Ordinal));
            Assert.True(ManagerParvio.IsValidPartnerId(ManagerSave.ParvioID), $"{body} saved {ManagerSave.ParvioID}");
            var saved = partner.Engine.Prefs.GetString(ManagerSave.SaveKey, "");
            // Whole: every entry is exactly one name and one value, so the next load reads every one back.
            Assert.All(saved.Split("||"), entry => Assert.True(entry.Split("::").Length == 2, $"{body} left {saved}"));
        }, iter: 60, threads: 1);
    }
}
