using System.Globalization;
using MarbleTubes.BareRaylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

// The benchmark's bare raylib program. Without --shapes it opens a window, presents --frames plain
// frames and closes (the start-up floor); with --shapes it draws a recorded game frame that many times
// into a render texture, letterboxed (or with --direct straight into the window), at --fps (the memory floor).
const string Usage = "usage: MarbleTubes.BareRaylib [--frames N] [--window WxH] [--shapes FILE [--font TTF] [--viewport WxH] [--supersample N | --direct]] [--fps N]";

var frames = 1;
var window = (W: 540, H: 960);
var viewport = (W: 540, H: 960);
var supersample = 2;
var fps = 0;
var direct = false;
string? shapes = null;
string? font = null;
try
{
    for (var i = 0; i < args.Length; i++)
    {
        string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
        switch (args[i])
        {
            case "--frames":
                frames = int.Parse(Next(), CultureInfo.InvariantCulture);
                break;
            case "--window":
                window = Size(Next());
                break;
            case "--viewport":
                viewport = Size(Next());
                break;
            case "--supersample":
                supersample = int.Parse(Next(), CultureInfo.InvariantCulture);
                break;
            case "--fps":
                fps = int.Parse(Next(), CultureInfo.InvariantCulture);
                break;
            case "--direct":
                direct = true;
                break;
            case "--shapes":
                shapes = Next();
                break;
            case "--font":
                font = Next();
                break;
            default:
                throw new ArgumentException($"unknown option '{args[i]}'");
        }
    }
}
catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
{
    Console.Error.WriteLine($"bare raylib: {e.Message}");
    Console.Error.WriteLine(Usage);
    return 2;
}

if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
{
    // raylib would crash inside InitWindow rather than fail.
    Console.Error.WriteLine("bare raylib: no display (DISPLAY is not set)");
    return 1;
}

// The start-up measurement's marks, the same the game prints with this variable set: the console
// is set up before the window, so the mark after the first frame costs only its own line.
var marks = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("MARBLETUBES_STARTUP_TIMES"));
if (marks)
{
    Console.Out.WriteLine("start-up: main");
}

void FirstFrameMark(int f)
{
    if (marks && f == 0)
    {
        Console.Out.WriteLine("start-up: first frame presented");
        Console.Out.Flush();
    }
}

if (shapes is null)
{
    RL.SetTraceLogLevel(TraceLogLevel.Warning);
    RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
    RL.InitWindow(window.W, window.H, "bare raylib");
    if (!RL.IsWindowReady())
    {
        Console.Error.WriteLine("bare raylib: the window could not be opened");
        return 1;
    }

    RL.SetTargetFPS(fps);
    for (var f = 0; f < frames; f++)
    {
        RL.BeginDrawing();
        RL.ClearBackground(Color.Black);
        RL.EndDrawing();
        FirstFrameMark(f);
    }

    RL.CloseWindow();
    return 0;
}

var frame = BareFrame.Load(shapes);
using (var renderer = new BareRenderer(
    new BareWindowOptions
    {
        WindowWidth = window.W,
        WindowHeight = window.H,
        ViewportWidth = viewport.W,
        ViewportHeight = viewport.H,
        Supersample = supersample,
        Direct = direct,
        VSync = true,
        FontPath = font,
    },
    frame.Codepoints()))
{
    RL.SetTargetFPS(fps);
    for (var f = 0; f < frames; f++)
    {
        renderer.Draw(frame);
        renderer.Present();
        FirstFrameMark(f);
    }
}

return 0;

static (int W, int H) Size(string v)
{
    var parts = v.Split('x');
    return parts.Length == 2
        ? (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture))
        : throw new ArgumentException($"'{v}' is not WxH");
}
