using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Services;
using MarbleTubes.Game.Services.Save;

namespace MarbleTubes.Game.Screens.Shared;

/// <summary>
/// The colour-blind option: when on, every ball carries a symbol of its colour, so no colour has to
/// be told apart by hue alone. Kept in the preference store.
/// </summary>
public static class BallSymbols
{
    private static readonly PerEngine<Listeners> S = new(() => new Listeners());

    public static event Action<bool>? Changed
    {
        add => S.Value.Changed += value;
        remove => S.Value.Changed -= value;
    }

    public static bool Enabled
    {
        get => GamePrefs.BallSymbols.Get();
        set
        {
            if (value == Enabled)
            {
                return;
            }

            GamePrefs.BallSymbols.Set(value);
            S.Value.Changed?.Invoke(value);
        }
    }

    private sealed class Listeners
    {
        public Action<bool>? Changed;
    }
}
