/*
 * Holds the texts a player gets beside the game, built as strings that ReleaseBuilder.Assemble
 * writes to disk. The readme is made for each platform, while the menu entry and its installer are
 * fixed texts written out for Linux alone. Those two work as a pair: the entry carries bare Exec=
 * and Icon= values, and the script replaces those whole lines with full paths when the player runs
 * it. It finds them by the start of the line, so each must stay on a line of its own.
 */
namespace MarbleTubes.Tools.Release;

/// <summary>The files a release adds for the player: the readme, and on Linux the desktop entry, its icon and the menu installer.</summary>
internal static class PlayerFiles
{
    /// <summary>
    /// Assemble saves the icon under this name, but the installer script spells out marbletubes.png
    /// itself, both as the file it copies and as the one it removes. A new value here needs the
    /// same change in the script's text.
    /// </summary>
    public const string IconName = "marbletubes.png";
    /// <summary>
    /// Spelled out in the script as well, and in the readme's instructions for setting it up by
    /// hand.
    /// </summary>
    public const string DesktopName = "marbletubes.desktop";
    /// <summary>
    /// ReleaseBuilder.IsProgram compares against this constant to give the script its execute bits
    /// in the tarball; without them ./install.sh, as the readme tells the player to run it, would
    /// be refused.
    /// </summary>
    public const string InstallerName = "install.sh";

    public static string Readme(Platform platform, string version)
    {
        var linux = platform.IsLinux;
        var play = linux
            ? """
              Run ./marbletubes in this folder. It needs a 64-bit Linux desktop with X11 (or XWayland)
              and OpenGL 3.3; sound plays through ALSA, PulseAudio or PipeWire when one is there.

              To find the game in your desktop's menus, run ./install.sh from this folder: it writes a
              menu entry for this user (~/.local/share/applications/marbletubes.desktop) that starts
              the game from where the folder is now, and its icon (under ~/.local/share/icons).
              Nothing else is copied. Moved the folder? Run ./install.sh again. ./install.sh --remove
              takes the entry and the icon away. By hand: set Exec= and Icon= in marbletubes.desktop
              to full paths and copy it to ~/.local/share/applications/.
              """
            : """
              Double-click marbletubes.exe. It needs 64-bit Windows 10 or later with OpenGL 3.3
              graphics; nothing is installed, and the folder can live anywhere.
              """;
        // Literal text for the player to read: neither the tilde nor the variable is expanded
        // here.
        var data = linux ? "~/.local/share/MarbleTubes" : @"%LOCALAPPDATA%\MarbleTubes";
        // The underline is as long as the title: "MarbleTubes " is 12 characters, so a version of
        // five characters gives 12 + 5 = 17 equals signs.
        var text = $"""
            MarbleTubes {version}
            {new string('=', 12 + version.Length)}

            A colour-sorting puzzle: lift the top marble of a tube and drop it on an empty tube or on a
            marble of its own colour, until every tube holds one colour. Three modes (Easy, Normal, Hard)
            of levels that are all proven solvable, and a daily puzzle.

            Playing
            -------
            {play}

            Tap or click a tube to lift its marble, another to drop it (or drag it across). Keys in a
            level: 1-9 and 0 pick tubes, the arrows and Space or Enter move and drop, U undo, R restart,
            H hint, Esc pause, B colour symbols, N tube numbers; C saves a screenshot.

            Your progress
            -------------
            Progress, settings and the log (log.txt, which says what went wrong if the game will not
            start) are kept in {data}. Deleting that folder starts the game afresh.
            `marbletubes --help` lists the command-line options; `marbletubes --version` prints
            the version.

            Licences
            --------
            MarbleTubes is free software under the MIT license (licenses/MarbleTubes-LICENSE.txt). It
            ships with the .NET runtime, raylib, Raylib-cs and the Inter font, each under its own
            licence in licenses/. CHANGELOG.md in the source says what each release brought.
            """;
        // The literals take their line breaks from the source file as it was saved, so all of them
        // are turned into the platform's own. A raw literal ends without a line break, hence the
        // one added at the end.
        return text.ReplaceLineEndings(linux ? "\n" : "\r\n") + (linux ? "\n" : "\r\n");
    }

    /// <summary>The freedesktop.org menu entry; the installer fills in where the game and its icon are.</summary>
    public static string DesktopEntry() =>
        """
        [Desktop Entry]
        Type=Application
        Version=1.5
        Name=MarbleTubes
        GenericName=Colour-sorting puzzle
        Comment=Sort the marbles, one colour per tube
        Exec=marbletubes
        Icon=marbletubes
        Terminal=false
        Categories=Game;LogicGame;
        Keywords=puzzle;marbles;tubes;sort;colour;
        StartupWMClass=MarbleTubes

        """.ReplaceLineEndings("\n");

    /// <summary>The menu installer: a per-user entry that points at this folder, and the icon.</summary>
    public static string Installer() =>
        """
        #!/bin/sh
        # Puts MarbleTubes into this user's desktop menus, starting it from this folder where it is
        # now; "./install.sh --remove" takes the entry and the icon away again.
        set -eu
        here=$(cd "$(dirname "$0")" && pwd)
        share="${XDG_DATA_HOME:-$HOME/.local/share}"
        apps="$share/applications"
        icons="$share/icons/hicolor/256x256/apps"
        if [ "${1:-}" = "--remove" ]; then
          rm -f "$apps/marbletubes.desktop" "$icons/marbletubes.png"
          echo "MarbleTubes is no longer in your menus"
          exit 0
        fi
        case "$here" in
          *'"'*|*'`'*|*'$'*|*'\'*|*'|'*|*'&'*)
            echo "install.sh: move the folder to a path without quotes, \$, \\, | or & first" >&2
            exit 1 ;;
        esac
        mkdir -p "$apps" "$icons"
        cp "$here/marbletubes.png" "$icons/marbletubes.png"
        sed -e "s|^Exec=.*|Exec=\"$here/marbletubes\"|" -e "s|^Icon=.*|Icon=$icons/marbletubes.png|" \
          "$here/marbletubes.desktop" > "$apps/marbletubes.desktop"
        chmod 0644 "$apps/marbletubes.desktop" "$icons/marbletubes.png"
        if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database "$apps" || true; fi
        echo "MarbleTubes is in your menus; it starts from $here (moved the folder? run ./install.sh again)"

        """.ReplaceLineEndings("\n");
}
