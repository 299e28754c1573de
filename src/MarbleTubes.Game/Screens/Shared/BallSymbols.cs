namespace MarbleTubes.Game.Screens;

/// <summary>
/// The colour-blind option: when on, every ball carries a symbol of its colour, so no colour has to
/// be told apart by hue alone. Kept in the preference store.
/// </summary>
public static class BallSymbols
{
    private const string Key = "BallSymbols";

    public static event Action<bool>? Changed;

    public static bool Enabled
    {
        get => PrefManager.GetBool(Key, false);
        set
        {
            if (value == Enabled)
            {
                return;
            }

            PrefManager.SetBool(Key, value);
            Changed?.Invoke(value);
        }
    }
}
