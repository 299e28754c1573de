/*
 * Runs the game from command line to exit code, in an order that checks as much as possible before
 * anything is changed. Options and the mode table are validated first, then the data folder is
 * locked, and only then are the engine and its first scene set up and frames run. Refused input or
 * settings end with 2, an unusable or occupied data folder or an unavailable backend with 1, and a
 * normal run with 0.
 */
using MarbleTubes;
using MarbleTubes.Engine.Backend;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Raylib;
using MarbleTubes.Engine.Storage;
using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.Services.Configuration;
StartupTimes.Begin();
WindowsConsole.AttachToParent();

// The length test comes first, so args[0] is not read when there are no arguments.
if (args.Length > 0 && args[0] is "levels" or "partner-server")
{
    Console.Error.WriteLine($"marbletubes: '{args[0]}' is a developer tool now: dotnet run --project tools/MarbleTubes.Tools -- {args[0]} ...");
    return 2;
}

AppOptions options;
try
{
    options = AppOptions.Parse(args);
}
catch (AppOptionsException e)
{
    Console.Error.WriteLine($"marbletubes: {e.Message}");
    Console.Error.WriteLine("run 'marbletubes --help' for the options");
    return CommandLineErrors.BadInput;
}

if (options.Help)
{
    // --help or --version: the command line prints its own text.
    return AppOptions.CommandLine.Parse(args, AppOptions.Parsing).Invoke();
}

// The content's mode table, and the command line's mode against it, before the data folder is touched.
ModeTable modes;
try
{
    modes = GameApp.ReadModes(options);
}
catch (Exception e) when (e is ModeTableException or AppOptionsException)
{
    Console.Error.WriteLine($"marbletubes: {e.Message}");
    return 2;
}

// Taken before anything reads or writes the folder, so a second copy leaves no trace in it.
DataFolderLock? folderLock;
try
{
    folderLock = DataFolderLock.TryAcquire(options.DataDir);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"marbletubes: data folder {options.DataDir} cannot be used: {e.Message}");
    return 1;
}

// Null means another holder has the lock; a folder that cannot be used at all arrives as an
// exception above.
if (folderLock is null)
{
    Console.Error.WriteLine("MarbleTubes is already running with this data folder");
    return 1;
}

// Held until the program returns. Using declarations are disposed in reverse order, so the engine,
// declared later, goes before the lock is released.
using var heldLock = folderLock;
AppOptions.MakeDataPrivate(options.DataDir);
IBackend backend = options.Headless ? new HeadlessBackend() : new RaylibBackend();
GameEngine engine;
try
{
    // Passing the modes spares Create a second read of the table.
    engine = GameApp.Create(options, backend, modes: modes);
}
catch (Exception e) when (e is SettingsException or AppOptionsException)
{
    Console.Error.WriteLine($"marbletubes: {e.Message}");
    return 2;
}

using var _ = engine;
string first;
try
{
    first = GameApp.FirstScene(options, engine);
}
catch (AppOptionsException e)
{
    Console.Error.WriteLine($"marbletubes: {e.Message}");
    return 2;
}

try
{
    engine.Start(first);
}
catch (BackendUnavailableException e)
{
    Console.Error.WriteLine($"marbletubes: {e.Message}");
    return 1;
}

engine.Run(options.Frames);
// The placement is taken and stored while the backend and preferences are still up, before
// Shutdown; GameApp.Create reads it back at the next start.
WindowMemory.Write(engine.Prefs, engine.Backend.Placement);
engine.Shutdown();
return 0;
