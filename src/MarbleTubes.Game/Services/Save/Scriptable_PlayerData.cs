using System.Globalization;
using MarbleTubes.Engine.Diagnostics;

namespace MarbleTubes.Game.Services.Save;

/// <summary>
/// A data-asset form of one save-store variable, in the same entry format. Nothing uses it at run
/// time; it is kept for content that describes variables and their defaults.
/// </summary>
public sealed class Scriptable_PlayerData
{
    public string dataID = "";
    public string value = "";
    /// <summary>
    /// Not applied by itself: the value starts empty, which neither typed getter accepts, until a
    /// setter or the reset runs.
    /// </summary>
    public string defaultValue = "";

    public void SetValue(string text) => value = text;

    public void SetValue(int number) => value = number.ToString(CultureInfo.InvariantCulture);

    public void SetValue(bool flag) => value = flag ? "t" : "f";

    public string GetValueString() => value;

    /// <summary>The value as a number; a value that is none is 0, reported to <paramref name="log"/>.</summary>
    public int GetValueInt(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
        {
            return v;
        }

        log.Error("Error while trying to parse value of " + dataID);
        return 0;
    }

    /// <summary>The value as a switch; a value that is none is false, reported to <paramref name="log"/>.</summary>
    public bool GetValueBool(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        switch (value)
        {
            case "t":
                return true;
            case "f":
                return false;
            default:
                log.Error("Can't determine value of " + dataID);
                return false;
        }
    }

    public string GetDoubleDot() => dataID + ManagerSave.EntrySeparator;

    public string GetSaveString() => dataID + ManagerSave.EntrySeparator + value;

    /// <summary>
    /// Expects a single entry: with dataID "lvl", "lvl::7" leaves "7". Without the marker the old
    /// value stays, silently.
    /// </summary>
    public void SetValueFromSaveString(string text)
    {
        var marker = GetDoubleDot();
        if (text.Contains(marker, StringComparison.Ordinal))
        {
            value = text.Replace(marker, "", StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Copied as raw text, so a boolean default must be "t" or "f".
    /// </summary>
    public void SetToDefaultValue() => value = defaultValue;
}
