using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Storage;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Services;

namespace MarbleTubes.Game.Platform;

/// <summary>
/// A random identifier made once per installation and kept in the data folder. On the desktop it
/// stands for the device's unique identifier (the ad service's user id) and for the advertising
/// identifier (the partner ping), neither of which a desktop has. A file that does not hold one is
/// kept aside and a new identifier is made.
/// </summary>
public static class InstallationId
{
    public const string FileName = "installation-id.txt";

    private static readonly PerEngine<Holder> S = new(() => new Holder());

    /// <summary>The installation's identifier, made on first use.</summary>
    public static string Get(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var h = S.Value;
        return h.Id ??= ReadOrMake(Path.Combine(engine.Platform.DataFolder, FileName), engine.Log);
    }

    private static string ReadOrMake(string path, Log log)
    {
        try
        {
            if (OutsideFile.KindOf(path, followLinks: false) != FileKind.Missing)
            {
                string problem;
                try
                {
                    // An identifier is 36 characters; anything far longer is not one.
                    var text = OutsideFile.ReadAllText(path, 4096).Trim();
                    if (Guid.TryParseExact(text, "D", out var id))
                    {
                        return id.ToString("D");
                    }

                    problem = "does not hold an identifier";
                }
                catch (IOException e)
                {
                    problem = $"cannot be read ({e.Message})";
                }

                var aside = AtomicFile.MoveAside(path, "corrupt");
                log.Error($"installation id {path} {problem}; kept as {aside}, making a new one");
            }

            var made = Guid.NewGuid().ToString("D");
            AtomicFile.WriteAllText(path, made + "\n");
            return made;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a place to keep it the id holds for this run only.
            log.Error($"installation id {path} cannot be kept: {e.Message}");
            return Guid.NewGuid().ToString("D");
        }
    }

    private sealed class Holder
    {
        public string? Id;
    }
}
