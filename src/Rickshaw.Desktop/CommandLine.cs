/*
 * Turns the argument list into either options to run with or a finished answer (text and exit
 * code), printing nothing and opening no file itself. Parse builds a fresh Definition, whose
 * options check single values with their own parsers and whose root validator checks combinations.
 * The library's result is then sorted in a fixed order: help, errors, other built-in actions, and
 * last an ordinary run copied into LaunchOptions. Text the library would write to the console is
 * caught in string writers, so the caller decides where it goes. No state is kept between calls.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.Globalization;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>The result of reading the command line: options to run with, or an exit code and what to print.</summary>
internal sealed record ParseOutcome(LaunchOptions? Options, int ExitCode, string Output, string Error);

/// <summary>Reads the program's arguments into <see cref="LaunchOptions"/>.</summary>
internal static class CommandLine
{
    /// <summary>Exit code for a command line the program cannot run with.</summary>
    public const int UsageError = 2;

    /// <summary>Frames a headless run without --frames stops at if the game never quits (ten minutes of game time).</summary>
    public const int HeadlessFrameCap = 36_000;

    /// <summary>
    /// The option objects serve twice: registered on Root they define what may be typed, and
    /// afterwards they are the keys by which Parse looks up values. A result must therefore be read
    /// with the same instance that parsed it.
    /// </summary>
    private sealed class Definition
    {
        /// <summary>
        /// The cap in the text comes from the constant, so help follows it when it changes: 36000
        /// frames of 1/60 s are 600 s.
        /// </summary>
        public readonly Option<bool> Headless = new("--headless")
        {
            Description = $"No window or audio: fixed 1/60 s frames, as fast as possible. Without --frames: until the game quits (at most {HeadlessFrameCap} frames).",
        };

        /// <summary>
        /// No option here sets a default value, so one left out reads as null, or false for a
        /// switch. Defaults named in the descriptions are text only and have to be kept in step
        /// with the code that applies them.
        /// </summary>
        public readonly Option<string> Scene = new("--scene") { Description = "Scene to start in (default: MainMenu).", HelpName = "NAME" };
        public readonly Option<int?> Level = Ranged("--level", "Level to play, 0..9.", 0, 9);
        public readonly Option<int?> Rickshaw = Ranged("--rickshaw", "Rickshaw to drive, 0..1.", 0, 1);
        public readonly Option<int?> Frames = Ranged("--frames", "Stop after N frames.", 1, int.MaxValue);
        public readonly Option<string> Screenshot = new("--screenshot") { Description = "Write a PNG of the last frame to FILE (needs the window).", HelpName = "FILE" };
        public readonly Option<string> Autoplay = new("--autoplay") { Description = "Let the autopilot play every level, or a comma-separated list.", HelpName = "all|LIST" };
        public readonly Option<string> Report = new("--report") { Description = "Write the autopilot's report to FILE.", HelpName = "FILE" };
        public readonly Option<string> DataDir = new("--data-dir") { Description = "Keep progress, analytics and the debug log in DIR.", HelpName = "DIR" };
        public readonly Option<bool> NoAds = new("--no-ads") { Description = "Show no house ads." };
        public readonly Option<bool> NoGhost = new("--no-ghost") { Description = "No ghost of a level's best run drives beside you, and no split against it is shown (best runs are still kept)." };
        /// <summary>
        /// The range is all of int, so the range check cannot fail; a number too big for int, such
        /// as 3000000000, is refused as not being a whole number.
        /// </summary>
        public readonly Option<int?> Seed = Ranged("--seed", "Seed for the monkey's random input (with --monkey); the game itself makes no random choice.", int.MinValue, int.MaxValue);
        public readonly Option<int?> Monkey = Ranged("--monkey", "Send N random input events (with --seed S: the same run again), checking the game's invariants after each; exit code 1 names the seed and event that broke one.", 1, int.MaxValue);
        public readonly Option<string> Bench = new("--bench") { Description = "Write frame-time measurements to FILE (with --level N: of that one level besides the menus).", HelpName = "FILE" };
        public readonly Option<int?> BenchFrames = Ranged("--bench-frames", "Frames --bench measures in each stage (default 600).", 1, 100_000);
        public readonly Option<string> Record = new("--record") { Description = "Record the run (window or headless) to FILE for --replay; prints its state hash every 600 frames and at the end.", HelpName = "FILE" };
        public readonly Option<string> CheckLevel = new("--check-level") { Description = "Lint a level file and let the autopilot play it with both rickshaws; exit code 0 when completed, 1 with the reason when not, 2 when FILE is no level.", HelpName = "FILE" };
        public readonly Option<string> Replay = new("--replay") { Description = "Play a recorded run headless, printing the same state hashes; exit code 1 if it goes another way, 2 if FILE is no replay this build can play.", HelpName = "FILE" };
        public readonly Option<bool> Watch = new("--watch") { Description = "With --replay: watch the run in the window instead, with pause, 0.25x to 4x, jumps between its events, cameras and the HUD to hide; Esc quits." };
        public readonly Option<int?> WatchFrom = Hidden(Ranged("--watch-from", "With --watch: open at frame N of the recording.", 0, int.MaxValue));
        public readonly Option<string> ConfigDir = new("--config-dir") { Description = "Keep options.json (settings and controls) in DIR (default: $XDG_CONFIG_HOME/rickshaw, else ~/.config/rickshaw; with --data-dir, that folder).", HelpName = "DIR" };
        public readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Start fullscreen this run." };
        public readonly Option<bool> Windowed = new("--windowed") { Description = "Start in a window this run." };
        /// <summary>
        /// Nullable, so that "not given" differs from any real size; the tuple has no built-in
        /// conversion, hence the parser of its own.
        /// </summary>
        public readonly Option<(int Width, int Height)?> Size = new("--size")
        {
            Description = "The window's size this run, e.g. 1600x900.",
            HelpName = "WxH",
            CustomParser = result =>
            {
                // Without a token the text is empty, which ParseSize turns down like any other bad
                // size, instead of the index failing.
                var token = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
                if (ParseSize(token) is { } size)
                {
                    return size;
                }

                result.AddError($"--size needs WIDTHxHEIGHT, at least 320x180 (got '{token}').");
                return null;
            },
        };

        public readonly Option<string> Traffic = new("--traffic") { Description = "Traffic and people in every level, whatever the level's own: off, light or normal.", HelpName = "off|light|normal" };
        /// <summary>
        /// RootCommand brings --help and --version itself, which is why Parse has branches for them
        /// though neither is declared here. It gets no action, so an ordinary command line leaves
        /// the result's Action null.
        /// </summary>
        public readonly RootCommand Root = new("Rickshaw: drive a motor-rickshaw taxi through the city.");

        public Definition()
        {
            // Field initializers run before this constructor, so the options all exist by now. A
            // new option needs its field, an entry here to be recognised, and a line in Parse to
            // reach LaunchOptions; if it changes how a run starts, it belongs in the replay list
            // below too.
            Option[] all = [Headless, Scene, Level, Rickshaw, Frames, Screenshot, Autoplay, Report, DataDir, NoAds, NoGhost, Seed, Monkey, Bench, BenchFrames, Record, Replay, Watch, WatchFrom, CheckLevel, ConfigDir, Fullscreen, Windowed, Size, Traffic];
            foreach (var option in all)
            {
                Root.Options.Add(option);
            }

            // These rules span several options, so no single option's parser could check them.
            // More than one may add an error, but Parse shows just the first in the list.
            Root.Validators.Add(result =>
            {
                if (result.GetValue(Headless) && result.GetValue(Screenshot) is not null)
                {
                    result.AddError("--screenshot needs the window; leave out --headless.");
                }

                if (result.GetValue(Fullscreen) && result.GetValue(Windowed))
                {
                    result.AddError("--fullscreen and --windowed ask for opposite things; give one.");
                }

                if (result.GetValue(Watch) && result.GetValue(Replay) is null)
                {
                    result.AddError("--watch plays a recording in the window; give it with --replay FILE.");
                }

                // Compared with null, not zero, because 0 is a valid frame to open at and still
                // needs --watch.
                if (result.GetValue(WatchFrom) is not null && !result.GetValue(Watch))
                {
                    result.AddError("--watch-from needs --watch.");
                }

                if (result.GetValue(Watch) && result.GetValue(Headless))
                {
                    result.AddError("--watch needs the window; leave out --headless.");
                }

                // Left out, the value is null and the pattern skips the check. The comparison is
                // case-sensitive: "light" passes, "Light" does not.
                if (result.GetValue(Traffic) is { } traffic && traffic is not ("off" or "light" or "normal"))
                {
                    result.AddError($"--traffic must be off, light or normal, not '{traffic}'.");
                }

                if (result.GetValue(Replay) is not null)
                {
                    // A replay starts as the recorded run did; anything that would start it otherwise is refused.
                    Option[] shaping = [Scene, Level, Rickshaw, Frames, Screenshot, Autoplay, Report, NoAds, Seed, Monkey, Bench, Record, Traffic];
                    // Options outside this list, such as --size or --data-dir, may accompany a
                    // replay.
                    foreach (var option in shaping)
                    {
                        // Asks whether the option was typed, not what it holds: "--no-ads false"
                        // has the value false but is still refused. An option left out has no
                        // result at all and does not match.
                        if (result.GetResult(option) is { Implicit: false })
                        {
                            result.AddError($"--replay plays the run as it was recorded; leave out {option.Name}.");
                            // One conflict is enough: "--replay r --seed 7 --level 3" names
                            // --level, which comes first in the list. The return also ends the
                            // validator, so a check added below this block would be skipped.
                            return;
                        }
                    }
                }
            });
        }

        /// <summary>
        /// Hidden options parse as usual but are missing from the help text. Returning the same
        /// object lets this wrap a field's initializer.
        /// </summary>
        private static Option<int?> Hidden(Option<int?> option)
        {
            option.Hidden = true;
            return option;
        }

        /// <summary>
        /// Builds a whole-number option that accepts min to max, both included; a refused value
        /// adds an error, which makes Parse fail.
        /// </summary>
        private static Option<int?> Ranged(string name, string description, int min, int max)
        {
            return new Option<int?>(name)
            {
                Description = description,
                HelpName = "N",
                // One parser for both faults so that "x" and "12" get the same kind of one-line message.
                CustomParser = result =>
                {
                    var token = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
                    // A leading sign is allowed, as negative seeds need; spaces, separators and
                    // decimals are not. The invariant culture makes the result the same on every
                    // machine.
                    if (!int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
                    {
                        result.AddError($"{name} needs a whole number, not '{LogText.Escape(token)}'.");
                        return null;
                    }

                    if (v < min || v > max)
                    {
                        // A max of int.MaxValue means "no upper limit" and is kept out of the
                        // message: --frames 0 gives "must be at least 1 (got 0)", --level 12 gives
                        // "must be 0..9 (got 12)".
                        result.AddError(max == int.MaxValue ? $"{name} must be at least {min} (got {v})." : $"{name} must be {min}..{max} (got {v}).");
                        return null;
                    }

                    return v;
                },
            };
        }
    }

    /// <summary>Parses the arguments; <see cref="ParseOutcome.Options"/> is null when the program should exit at once.</summary>
    public static ParseOutcome Parse(IReadOnlyList<string> args)
    {
        var d = new Definition();
        var result = d.Root.Parse(args);
        // Tested before the errors, so a request for help is answered with exit code 0 even when
        // something else on the line is wrong.
        if (result.Action is HelpAction)
        {
            return new ParseOutcome(null, 0, Help(d.Root), "");
        }

        if (result.Errors.Count > 0)
        {
            return Fail(d.Root, result.Errors[0].Message);
        }

        if (result.Action is not null && result.Action is not ParseErrorAction)
        {
            // --version and directives: let the library print what it prints.
            using var output = new StringWriter();
            // Both streams go to one writer, so whatever the library prints comes back in Output,
            // with the library's own exit code.
            var code = result.Invoke(new InvocationConfiguration { Output = output, Error = output });
            return new ParseOutcome(null, code, output.ToString(), "");
        }

        // Fullscreen has three states: true for --fullscreen, false for --windowed, null when
        // neither was given. Both together never get here, as the validator has refused them.
        var options = new LaunchOptions
        {
            Headless = result.GetValue(d.Headless),
            Scene = result.GetValue(d.Scene),
            Level = result.GetValue(d.Level),
            Rickshaw = result.GetValue(d.Rickshaw),
            Frames = result.GetValue(d.Frames),
            Screenshot = result.GetValue(d.Screenshot),
            DataDir = result.GetValue(d.DataDir),
            NoAds = result.GetValue(d.NoAds),
            NoGhost = result.GetValue(d.NoGhost),
            Seed = result.GetValue(d.Seed),
            Autoplay = result.GetValue(d.Autoplay),
            Report = result.GetValue(d.Report),
            Monkey = result.GetValue(d.Monkey),
            Bench = result.GetValue(d.Bench),
            BenchFrames = result.GetValue(d.BenchFrames),
            Record = result.GetValue(d.Record),
            Replay = result.GetValue(d.Replay),
            Watch = result.GetValue(d.Watch),
            WatchFrom = result.GetValue(d.WatchFrom),
            CheckLevel = result.GetValue(d.CheckLevel),
            ConfigDir = result.GetValue(d.ConfigDir),
            Fullscreen = result.GetValue(d.Fullscreen) ? true : result.GetValue(d.Windowed) ? false : null,
            WindowSize = result.GetValue(d.Size),
            Traffic = result.GetValue(d.Traffic),
        };
        // Help also returns code 0, so callers must tell a run from an early exit by Options, not
        // by the exit code.
        return new ParseOutcome(options, 0, "", "");
    }

    /// <summary>"1600x900" as a size, or null when it is none a window can take.</summary>
    public static (int Width, int Height)? ParseSize(string text)
    {
        // Either case of x separates. "1600x900x2" gives three parts and "1600" one, and both are
        // refused.
        var parts = text.Split('x', 'X');
        // Digits only: signs, spaces and empty parts fail to parse, as do numbers too big for int.
        // The limits are inclusive, so 320x180 passes and 320x179 does not.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 320 and <= 16384 && h is >= 180 and <= 16384)
        {
            return (w, h);
        }

        return null;
    }

    /// <summary>
    /// The message, a blank line and the full help go to Error; Output stays empty.
    /// </summary>
    private static ParseOutcome Fail(RootCommand root, string message) =>
        // The parser's own messages quote what was typed: one line, as every value from outside is shown.
        new(null, UsageError, "", $"rickshaw: {LogText.Escape(message, 500)}{Environment.NewLine}{Environment.NewLine}{Help(root)}");

    private static string Help(RootCommand root)
    {
        using var text = new StringWriter();
        // Parses a separate "--help" line on the same root, so the help is the same whatever the
        // user typed, and a failed command line can show it too.
        root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = text });
        return text.ToString();
    }
}
