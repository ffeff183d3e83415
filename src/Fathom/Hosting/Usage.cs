/*
 * Holds the help text as one constant, which HostEntry writes to its output for --help and to its
 * error writer after a parse failure. Nothing links it to the parser: option names, defaults and
 * requirements are repeated by hand from OptionParser and HostOptions, so a change there needs a
 * matching edit here.
 */
namespace Fathom.Desktop.Hosting;

public static class Usage
{
    /// <summary>
    /// The closing quotes' indentation is removed from each line, and without interpolation
    /// $XDG_DATA_HOME prints literally.
    /// </summary>
    public const string Text =
        """
        Usage: Fathom [options]

          --data-dir DIR          where progress and settings are kept
                                  (default: $XDG_DATA_HOME/Fathom or ~/.local/share/Fathom)
          --seed N                seed for the random generator (whole number)
          --cloud URL             cloud server to use, http or https (default: the embedded one)
          --scene NAME            scene to start: game, gallery, or a screens preview
                                  (screens, screens-settings, ...; default: game)
          --autoplay              let the demo player play by itself
          --runs N                with --autoplay: play N runs, then quit
          --report FILE           write a report of the session to FILE at exit
          --debug                 enable the debug keys and print frame timings at exit
          --screenshot FILE       write the 1080x1920 frame to FILE (.png)
          --screenshot-at SECONDS game time of the screenshot (default: 1)
          --quit-after SECONDS    quit with exit code 0 after SECONDS of game time
          --headless              no window and no sound; frames run as fast as they compute
                                  (needs --quit-after or --runs)
          --help                  show this text
          --version               show the version

        Values may also be given as --option=value. Bad options exit with code 2.
        """;
}
