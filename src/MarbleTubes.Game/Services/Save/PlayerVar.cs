using System.Globalization;

namespace MarbleTubes.Game.Services.Save;

/// <summary>One variable of the save store: a name and its value as text, read and written through typed views.</summary>
public sealed class PlayerVar
{
    public string? varName;
    public string? varValue;

    public PlayerVar()
    {
    }

    public PlayerVar(string? name, string? value)
    {
        varName = name;
        varValue = value;
    }

    /// <summary>"t" or "f"; only the exact text "t" reads as true.</summary>
    public bool BoolValue
    {
        get => varValue == "t";
        set => varValue = value ? "t" : "f";
    }

    /// <summary>Decimal text; anything that does not parse as a 32-bit integer reads -1.</summary>
    public int IntValue
    {
        get => ParseInt(varValue);
        set => varValue = value.ToString(CultureInfo.InvariantCulture);
    }

    public string? StringValue
    {
        get => varValue;
        set => varValue = value;
    }

    /// <summary>The variable's entry in the save string.</summary>
    public string GetSaveString() => (varName ?? "") + ManagerSave.EntrySeparator + (varValue ?? "");

    internal static int ParseInt(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : -1;

    public override string ToString() => GetSaveString();
}
