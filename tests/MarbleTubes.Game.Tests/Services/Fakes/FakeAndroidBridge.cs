/*
 * Logs static reads, static calls, instance calls and constructions into the one `Calls` list in
 * the order they happen, so a test can compare a whole sequence at once. Answers are picked by
 * field or method name, and lookups that are not listed give null.
 */
using System.Globalization;
using MarbleTubes.Engine.Core;

namespace MarbleTubes.Game.Tests.Services.Fakes;

/// <summary>
/// Android's Java classes as a recording: every call is written as one line, and objects handed back
/// are named texts ("activity", "vibrator", "effect:createOneShot(50,-1)") so later calls show what
/// they were made on.
/// </summary>
public sealed class FakeAndroidBridge : IAndroidBridge
{
    public List<string> Calls { get; } = [];

    public object? GetStatic(string className, string field)
    {
        Calls.Add($"get {className}.{field}");
        return field switch
        {
            "currentActivity" => "activity",
            "VIBRATOR_SERVICE" => "vibrator",
            _ => null,
        };
    }

    public object? CallStatic(string className, string method, params object?[] args)
    {
        var call = $"{method}({Args(args)})";
        Calls.Add($"static {className}.{call}");
        return $"effect:{call}";
    }

    public object? Call(object instance, string method, params object?[] args)
    {
        Calls.Add($"{instance}.{method}({Args(args)})");
        // The instance is matched by the text an earlier call returned, so `getSystemService`
        // finds the vibrator on "activity" or "context" and gives null on anything else.
        return (instance, method) switch
        {
            ("activity", "getSystemService") => "vibrator",
            ("activity", "getApplicationContext") => "context",
            ("context", "getSystemService") => "vibrator",
            ("vibrator", "hasVibrator") => true,
            _ => null,
        };
    }

    public object? New(string className, params object?[] args)
    {
        Calls.Add($"new {className}({Args(args)})");
        return $"new:{className}";
    }

    /// <summary>
    /// A `long[]` prints with spaces in brackets, which keeps it apart from the commas between
    /// arguments. Other numbers use the invariant culture, so the lines match under any locale.
    /// </summary>
    private static string Args(object?[] args) => string.Join(",", args.Select(a => a switch
    {
        long[] pattern => "[" + string.Join(" ", pattern) + "]",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => a?.ToString() ?? "null",
    }));
}
