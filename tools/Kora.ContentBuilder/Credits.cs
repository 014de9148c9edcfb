/*
 * Builds the Markdown credits from the fonts text, taking the emoji package, its version and the
 * narration voice from the constants the builder itself uses, so the notice follows them.
 */
namespace Kora.ContentBuilder;

internal static class Credits
{
    /// <summary>
    /// A raw literal takes over the line endings of its source file, so they are brought to "\n"
    /// for identical output everywhere. Without emoji the notice stays and gains "(none used)".
    /// </summary>
    public static string Text(string fontsReadme, bool emojiUsed) =>
        $"""
        # Credits

        ## Drawings
        Avatar layers, interface pictures, year mascots and medals, robot pictures: original drawings of the
        Kora project, licensed under CC BY 4.0 (https://creativecommons.org/licenses/by/4.0/).

        ## Emoji pictures
        {(emojiUsed ? "" : "(none used) ")}Twemoji graphics, Copyright 2019 Twitter, Inc. and other contributors, as packaged in the npm
        package {Emoji.Package} {Emoji.Version} (jdecked/twemoji). Licensed under CC BY 4.0
        (https://creativecommons.org/licenses/by/4.0/). The pictures were rasterised to PNG; no other changes.

        ## Fonts
        {fontsReadme.Trim()}

        ## Narrations
        Spoken with eSpeak NG (https://github.com/espeak-ng/espeak-ng), Catalan voice "{Narrator.Voice}", licensed
        under the GNU General Public License version 3; encoded with the Xiph.Org Vorbis tools.

        ## Sound effects
        Original sounds of the Kora project, CC BY 4.0.

        """.Replace("\r\n", "\n");
}
