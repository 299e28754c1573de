using System.Globalization;

namespace MarbleTubes.Game.Services.Save;

/// <summary>
/// A data-asset form of one save-store variable, in the same entry format. Nothing uses it at run
/// time; it is kept for content that describes variables and their defaults.
/// </summary>
public sealed class Scriptable_PlayerData
{
    public string dataID = "";
    public string value = "";
    public string defaultValue = "";

    public void SetValue(string text) => value = text;

    public void SetValue(int number) => value = number.ToString(CultureInfo.InvariantCulture);

    public void SetValue(bool flag) => value = flag ? "t" : "f";

    public string GetValueString() => value;

    public int GetValueInt()
    {
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
        {
            return v;
        }

        AmbientEngine.Current.Log.Error("Error while trying to parse value of " + dataID);
        return 0;
    }

    public bool GetValueBool()
    {
        switch (value)
        {
            case "t":
                return true;
            case "f":
                return false;
            default:
                AmbientEngine.Current.Log.Error("Can't determine value of " + dataID);
                return false;
        }
    }

    public string GetDoubleDot() => dataID + ManagerSave.EntrySeparator;

    public string GetSaveString() => dataID + ManagerSave.EntrySeparator + value;

    public void SetValueFromSaveString(string text)
    {
        var marker = GetDoubleDot();
        if (text.Contains(marker, StringComparison.Ordinal))
        {
            value = text.Replace(marker, "", StringComparison.Ordinal);
        }
    }

    public void SetToDefaultValue() => value = defaultValue;
}
