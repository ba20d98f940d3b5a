/*
 * Turns the argument array of the slipstream command into one object of checked options, and holds
 * the help text that describes them. Parse walks the arguments once, from left to right, and stops
 * at the first mistake. It then tests the combinations of options that depend on each other.
 * TrySize and TryInt do the number parsing, with the invariant culture so that the machine's
 * regional settings don't change what is accepted. Callers get either a filled object with a null
 * error, or null with a message.
 */
using System.Globalization;

namespace Slipstream;

/// <summary>The options of the slipstream command.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Kept by hand beside the parser: a new option, default or range in Parse has to be repeated
    /// here, such as seed 1 or environments 1 to 4.
    /// </summary>
    public const string Usage = """
        Usage: slipstream [options]

          --scene K            start in the scene with build index K (default: the start-up scene)
          --profile PATH       use the profile database at PATH instead of the default location
          --seed S             seed the game's random source (default 1)
          --headless           run without a window at a fixed 1/60 s frame time
          --frames N           stop after N frames (required with --headless, unless --input ends the run)
          --screenshot PATH    save the last frame as a PNG at PATH (windowed runs, with --frames)
          --size WxH           open the window at W by H pixels (default: the remembered size, else 1280x720)
          --autopilot          let the computer drive the player's car
          --record FILE        write the session's keys, pad and pointer to FILE, frame by frame
          --input FILE         play FILE (written by --record, or by hand) in place of the keyboard, pad and mouse;
                               the run ends with the recording
          --env N              drive environment N: 1 desert by day, 2 forest by day, 3 desert by night, 4 forest by night
          --rain               drive in the rain
          --help               show this text

        Examples:
          slipstream                                  play
          slipstream --headless --frames 600          a quick headless run with a summary line
          slipstream --frames 120 --screenshot a.png  render 120 frames in a window and save the last
          slipstream --record bug.txt                 play, and keep what you pressed in bug.txt
          slipstream --headless --input bug.txt       replay it without a window (same --seed, --scene and profile)
        """;

    /// <summary>
    /// The nullable options stay null when they are not given, which keeps "absent" apart from a
    /// real value: scene 0 is a valid build index.
    /// </summary>
    public int? Scene { get; private set; }
    public string? ProfilePath { get; private set; }
    /// <summary>
    /// Not nullable, so leaving out --seed and passing --seed 1 give the same result.
    /// </summary>
    public int Seed { get; private set; } = 1;
    public bool Headless { get; private set; }
    public long? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public bool Autopilot { get; private set; }
    public string? RecordPath { get; private set; }
    public string? InputPath { get; private set; }
    public (int Width, int Height)? WindowSize { get; private set; }
    public int? Environment { get; private set; }
    public bool Rain { get; private set; }
    public bool Help { get; private set; }

    /// <summary>Parses the arguments; on a mistake returns null and sets <paramref name="error"/>.</summary>
    public static CommandLine? Parse(string[] args, out string? error)
    {
        var o = new CommandLine();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the value that follows an option by advancing the loop's own i, so the loop
            // doesn't read that value as an option. At the end of the array it returns null, which
            // each caller's check turns into its error message.
            string? Next()
            {
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            // Names must match exactly, including case, and a value is a separate argument:
            // "--seed 5" works, while "--seed=5" ends in the default case. If an option is
            // repeated, the last value wins.
            switch (a)
            {
                case "--help" or "-h": o.Help = true; break;
                case "--headless": o.Headless = true; break;
                case "--autopilot": o.Autopilot = true; break;
                case "--rain": o.Rain = true; break;
                case "--env":
                    if (!TryInt(Next(), out int env) || env is < 1 or > 4) { error = "--env needs an environment from 1 to 4."; return null; }
                    o.Environment = env; break;
                case "--scene":
                    if (!TryInt(Next(), out int scene) || scene < 0) { error = "--scene needs a build index (0 or more)."; return null; }
                    o.Scene = scene; break;
                case "--seed":
                    if (!TryInt(Next(), out int seed)) { error = "--seed needs a whole number."; return null; }
                    o.Seed = seed; break;
                case "--frames":
                    // NumberStyles.None admits digits only, so "-5", "+5" and " 5" all fail here,
                    // and the test below 1 catches zero.
                    if (!long.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out long frames) || frames < 1) { error = "--frames needs a number of frames (1 or more)."; return null; }
                    o.Frames = frames; break;
                case "--profile":
                    string? profile = Next();
                    if (string.IsNullOrWhiteSpace(profile)) { error = "--profile needs a file path."; return null; }
                    o.ProfilePath = profile; break;
                case "--size":
                    if (!TrySize(Next(), out (int, int) size)) { error = "--size needs a window size such as 1920x1080 (at least 320x240)."; return null; }
                    o.WindowSize = size; break;
                case "--record":
                    string? record = Next();
                    if (string.IsNullOrWhiteSpace(record)) { error = "--record needs a file path."; return null; }
                    o.RecordPath = record; break;
                case "--input":
                    string? input = Next();
                    if (string.IsNullOrWhiteSpace(input)) { error = "--input needs a file path."; return null; }
                    o.InputPath = input; break;
                case "--screenshot":
                    string? shot = Next();
                    if (string.IsNullOrWhiteSpace(shot)) { error = "--screenshot needs a file path."; return null; }
                    o.ScreenshotPath = shot; break;
                default:
                    error = $"Unknown option '{a}'."; return null;
            }
        }
        // The combination checks wait until the whole array is read, so the order of the options
        // doesn't matter.
        if (o.Headless && o.Frames is null && o.InputPath is null) { error = "--headless needs --frames N (or --input FILE, which ends the run)."; return null; }
        // Full paths are compared so that "bug.txt" and "./bug.txt" count as the same file.
        if (o.RecordPath is not null && o.InputPath is not null && Path.GetFullPath(o.RecordPath) == Path.GetFullPath(o.InputPath))
        {
            error = "--record and --input name the same file.";
            return null;
        }
        if (o.Headless && o.ScreenshotPath is not null) { error = "--screenshot needs a window; leave out --headless."; return null; }
        // Input alone satisfies the headless rule above, but not this one: a screenshot needs an
        // explicit frame count even when a recording ends the run.
        if (o.ScreenshotPath is not null && o.Frames is null) { error = "--screenshot needs --frames N (the last frame is saved)."; return null; }
        return o;
    }

    private static bool TrySize(string? s, out (int Width, int Height) size)
    {
        // Refused text leaves the size at 0 by 0, so the result counts only when the method
        // returns true.
        size = default;
        string[] parts = (s ?? "").Split('x');
        // "1920x1080" splits into two numbers and passes. "1920", "1920X1080" and "1x2x3" don't
        // give two parts, and a missing value fails the same way. Both limits are inclusive: 320
        // by 240 up to 16384 by 16384.
        if (parts.Length != 2 || !TryInt(parts[0], out int w) || !TryInt(parts[1], out int h) || w < 320 || h < 240 || w > 16384 || h > 16384) return false;
        size = (w, h);
        return true;
    }

    /// <summary>
    /// Accepts a leading sign but no spaces or digit separators, and returns false for null or a
    /// number outside the int range. Negative numbers pass, so callers check their own lower limit;
    /// --seed has none.
    /// </summary>
    private static bool TryInt(string? s, out int value) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
