namespace MarbleTubes.Engine.Raylib;

/// <summary>
/// Inter's regular and bold faces, embedded in this assembly by the build from the files committed
/// under Fonts/, so a single-file or native game carries its font inside itself.
/// </summary>
internal static class InterFont
{
    public const string RegularResource = "MarbleTubes.Fonts.Inter-Regular.ttf";
    public const string BoldResource = "MarbleTubes.Fonts.Inter-Bold.ttf";
    public const string LicenceResource = "MarbleTubes.Fonts.Inter-OFL.txt";

    /// <summary>Reads both faces; throws with a readable message when the build left one out.</summary>
    public static (byte[] Regular, byte[] Bold) Read() => (ReadResource(RegularResource), ReadResource(BoldResource));

    internal static byte[] ReadResource(string name)
    {
        using var stream = typeof(InterFont).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidDataException($"the build embedded no {name}");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }
}
