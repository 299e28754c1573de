using System.Diagnostics;
using System.Globalization;
using MarbleTubes.Engine;
using MarbleTubes.Tests.Support;

namespace MarbleTubes.Tests.Stress;

/// <summary>
/// A process that writes the preference store in a loop is killed at random moments, many times.
/// Every time the store must read back as one whole generation (the old or a newer one), never a
/// torn mix, and never nothing.
/// </summary>
public sealed class KilledWriterTests
{
    [Fact]
    public void The_store_survives_being_killed_mid_write()
    {
        const int seed = 7;
        var random = new Random(seed);
        using var dir = new TempFolder();
        var child = Path.Combine(AppContext.BaseDirectory, "MarbleTubes.StressChild.dll");
        var last = 0;
        for (var round = 0; round < 25; round++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(child);
            psi.ArgumentList.Add(dir.Path);
            using var p = Process.Start(psi)!;
            Assert.Equal("ready", p.StandardOutput.ReadLine());
            Thread.Sleep(random.Next(5, 60));
            p.Kill();
            p.WaitForExit();

            var log = new Log { ToConsole = false };
            var errors = new List<string>();
            log.Logged += (level, message) => errors.Add(message);
            var store = new PreferenceStore(dir.File(PreferenceStore.FileName), log);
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

        Assert.True(last > 0, "the writer never finished a single generation");
        Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
    }
}
