using System.Diagnostics;
using System.Globalization;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Storage;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Engine.Tests.Stress;

/// <summary>
/// A process that writes the preference store in a loop is killed at random moments, 500 times.
/// Every time the store must read back as one whole generation (the old or a newer one), never a
/// torn mix, and never nothing. The kills run in a few lanes side by side, each on its own folder,
/// and each kill comes within a few milliseconds of the writer's start, so the whole run stays
/// within a CI budget while every kill still lands among writes. Each lane's first writer is let
/// finish one generation before its kill, so every later kill has a whole store to keep.
/// </summary>
public sealed class KilledWriterTests
{
    private const int Kills = 500;

    [Fact]
    public async Task The_store_survives_being_killed_mid_write()
    {
        const int seed = 7;
        var lanes = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
        var work = Enumerable.Range(0, lanes)
            .Select(lane => Task.Run(() => Lane(seed + lane, Kills / lanes + (lane < Kills % lanes ? 1 : 0))))
            .ToArray();
        var generations = await Task.WhenAll(work);
        Assert.All(generations, g => Assert.True(g > 0, "a writer never finished a single generation"));
    }

    private static int Lane(int seed, int kills)
    {
        var random = new Random(seed);
        using var dir = new TempFolder();
        var child = Path.Combine(AppContext.BaseDirectory, "MarbleTubes.StressChild.dll");
        var last = 0;
        for (var round = 0; round < kills; round++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(child);
            psi.ArgumentList.Add(dir.Path);
            using var p = Process.Start(psi)!;
            Assert.Equal("ready", p.StandardOutput.ReadLine());
            if (round == 0)
            {
                // One whole generation on disk first: on a busy machine a writer's first save can
                // take longer than any kill delay, and every kill would then land before it.
                Assert.Equal("saved", p.StandardOutput.ReadLine());
            }

            Thread.Sleep(random.Next(1, 25));
            p.Kill();
            p.WaitForExit();

            var log = new Log { ToConsole = false };
            var errors = new List<string>();
            log.Logged += (level, message) => errors.Add(message);
            var store = new PreferenceStore(Path.Combine(dir.Path, PreferenceStore.FileName), log);
            Assert.True(errors.Count == 0, $"seed {seed}, round {round}: {string.Join(" | ", errors)}");
            var generation = store.GetInt("generation", 0);
            Assert.True(generation >= last, $"seed {seed}, round {round}: generation went back from {last} to {generation}");
            if (generation > 0)
            {
                var expected = string.Concat(Enumerable.Repeat(generation.ToString(CultureInfo.InvariantCulture) + ";", 2000));
                Assert.Equal(expected, store.GetString("payload"));
            }

            Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp")); // a killed write leaves nothing behind once read
            last = generation;
        }

        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
        return last;
    }
}
