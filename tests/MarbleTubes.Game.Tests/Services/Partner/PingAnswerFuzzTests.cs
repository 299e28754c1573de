using MarbleTubes.Engine;
using MarbleTubes.Tests.Stress;

namespace MarbleTubes.Tests.Partner;

/// <summary>Mangled answers from the partner's server: the ping takes them or ignores them, and the save string stays whole.</summary>
public sealed class PingAnswerFuzzTests
{
    [Theory]
    [InlineData(51)]
    public void Any_answer_leaves_a_save_string_that_reads_back_whole(int seed)
    {
        var random = new Random(seed);
        using var partner = new PartnerBed(savedId: "p-old", server: s => s.Status = 503);
        partner.Boot();
        for (var i = 0; i < 60; i++)
        {
            partner.Server.Status = 200;
            partner.Server.Body = ParserFuzzTests.Mangle("{\"id\":12345}", random);
            var lines = partner.PingDuringPlay();
            Assert.DoesNotContain(lines, l => l.Level == LogLevel.Error && !l.Message.StartsWith("PARV MANAGER: the ping's answer is refused", StringComparison.Ordinal));
            Assert.True(ManagerParvio.IsValidPartnerId(ManagerSave.ParvioID), $"seed {seed}, round {i}: {partner.Server.Body} saved {ManagerSave.ParvioID}");
            var saved = partner.Engine.Prefs.GetString(ManagerSave.SaveKey, "");
            // Whole: every entry is exactly one name and one value, so the next load reads every one back.
            Assert.All(saved.Split("||"), entry => Assert.True(entry.Split("::").Length == 2, $"seed {seed}, round {i}: {partner.Server.Body} left {saved}"));
        }
    }
}
