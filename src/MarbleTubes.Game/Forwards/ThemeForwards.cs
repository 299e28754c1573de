using MarbleTubes.Game.Looks;

#pragma warning disable RS0030 // forwards for the art, which draws without an engine at hand: the ambient one is theirs

namespace MarbleTubes.Game.Forwards;

/// <summary>The theme in use, for the sprites that read it as they draw.</summary>
public static class ThemeForwards
{
    extension(ThemeBook)
    {
        /// <summary>The ambient engine's theme in use now.</summary>
        public static Theme InUse => ThemeBook.Of(AmbientEngine.Current).Current;

        /// <summary>The ambient engine's book of themes.</summary>
        public static ThemeBook Ambient => ThemeBook.Of(AmbientEngine.Current);
    }
}
