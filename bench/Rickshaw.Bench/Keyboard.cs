using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Rickshaw.Game.Autopilot;
using Rickshaw.Game.Level;
using Rickshaw.Game.Scenes;
using Rickshaw.Platform;
using Pilot = Rickshaw.Game.Autopilot.Autopilot;

namespace Rickshaw.Bench;

/// <summary>
/// Every level played as a careful person plays it with a keyboard: the driving keys only (W, S, A,
/// D, Space), all or nothing, each press held at least 0.1 s, everything done 0.25 s after the
/// moment that called for it, and the road looked at no more than 2 s ahead. The menus, the phone
/// and the fares are played as the autopilot plays them; only its driving goes through the person's
/// hands. Per level and rickshaw: completed or not, contacts with the scenery per km, stuck moments
/// (under 1 m/s for 2 s with the throttle held) and resets (R, pressed when backing off has not
/// freed it three times running, or when it lies tipped).
/// </summary>
internal static class Keyboard
{
    private const float Frame = 1f / 60f;

    // KEYBOARD_TRACE=1 prints what the driver is doing every two seconds, to see where a level goes wrong.
    private static readonly bool Trace = Environment.GetEnvironmentVariable("KEYBOARD_TRACE") == "1";

    /// <summary>One level played by one rickshaw.</summary>
    internal sealed record LevelFigures(int Level, int Rickshaw, bool Completed, double ContactsPerKm, int Contacts, double Km, int StuckMoments, int Resets, string Outcome, IReadOnlyList<string> ContactsWith);

    public static int Run(string? jsonPath, IReadOnlyList<int> levels, IReadOnlyList<int> rickshaws)
    {
        Rickshaw.Platform.Debug.WriteToStandardError = false;
        var results = new List<LevelFigures>();
        foreach (var r in rickshaws)
        {
            results.AddRange(Play(levels, r));
        }

        Console.WriteLine("| level | rickshaw | completed | contacts per km (≤ 1) | contacts | km | stuck moments | resets (0) |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        foreach (var f in results)
        {
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"| {f.Level} | {f.Rickshaw} | {(f.Completed ? "yes" : "no: " + f.Outcome)} | {f.ContactsPerKm:F2} | {f.Contacts}{(f.Contacts > 0 ? " (" + string.Join(", ", f.ContactsWith) + ")" : "")} | {f.Km:F2} | {f.StuckMoments} | {f.Resets} |"));
        }

        var json = JsonSerializer.Serialize(new { levels = results }, new JsonSerializerOptions { PropertyNamingPolicy = JsonNamingPolicy.CamelCase });
        if (jsonPath is not null)
        {
            File.WriteAllText(jsonPath, json);
        }

        return results.All(f => f.Completed) ? 0 : 1;
    }

    private static List<LevelFigures> Play(IReadOnlyList<int> levels, int rickshaw)
    {
        PersistentStore.UseInMemory();

        AdService.Reset();
        AnalyticsService.Reset();
        var pilotKeys = new ScriptedInputBackend();
        var hands = new PersonHands(pilotKeys);
        var engine = new Engine(hands);
        GameScenes.RegisterAll();

        // A list that does not start from the first level plays those levels alone, unlocked.
        if (levels.Count > 0 && levels[0] != 0)
        {
            PersistentStore.SetInt("LevelsUnlocked", AutopilotPlan.LevelCount);
        }

        SceneManager.Load(GameScenes.MainMenu);
        var pilot = new Pilot(engine, pilotKeys, new AutopilotPlan(levels, Rickshaw: rickshaw, LookAheadSeconds: PersonHands.LookAheadSeconds, ReactionSeconds: PersonHands.ReactionSeconds));
        var watch = new Watcher(hands);
        var figures = new Dictionary<int, Watcher.Tally>();
        var limit = 3600f * 4;
        while (!pilot.IsDone && Time.Now < limit)
        {
            pilot.BeforeFrame();
            engine.Frame(Frame);
            if (Trace && Time.FrameCount % 120 == 0 && GameManager.Instance is { } g && !g.IsDestroyed)
            {
                Console.Error.WriteLine($"{Time.Now:F0} {pilot.Doing} at {g.SelectedRickshaw.Transform.Position} speed {g.SelectedRickshaw.GetComponent<VehicleController>()?.Speed:F1} marker {g.pickupPoint.Transform.Position} stage {g.levelStage}");
            }

            AdService.Update(Time.UnscaledDelta);
            var current = pilot.Levels.FirstOrDefault(l => !l.IsDecided);
            if (current is not null && GameManager.Instance is { } gm && !gm.IsDestroyed)
            {
                if (!figures.TryGetValue(current.Level, out var tally))
                {
                    figures[current.Level] = tally = new Watcher.Tally();
                }

                watch.Watch(gm, tally);
            }
        }

        return pilot.Levels.Select(l =>
        {
            var t = figures.GetValueOrDefault(l.Level) ?? new Watcher.Tally();
            var km = t.Metres / 1000.0;
            return new LevelFigures(
                l.Level, rickshaw, l.IsCompleted, km > 0 ? Math.Round(t.Contacts / km, 3) : 0, t.Contacts, Math.Round(km, 3), t.Stuck, t.Resets, l.Outcome, t.With);
        }).ToList();
    }

    /// <summary>The person's hands on the keys: what the autopilot's driving asks for, late and never shorter than a press.</summary>
    internal sealed class PersonHands(ScriptedInputBackend brain) : IInputBackend
    {
        public const float LookAheadSeconds = 2f;
        public const float ReactionSeconds = 0.25f;
        private const int ReactionFrames = 15;
        private const int PressFrames = 6;
        private static readonly Key[] Driving = [Key.W, Key.S, Key.A, Key.D, Key.Space, Key.R];

        private readonly Queue<bool[]> _asked = new();
        private readonly bool[] _down = new bool[Driving.Length];
        private readonly int[] _pressedAt = new int[Driving.Length];
        private int _frame;

        /// <summary>The person decides to press R (for one press) now; it reaches the key after the reaction time like the rest.</summary>
        public bool WantReset { get; set; }

        /// <summary>Whether W is down on the keyboard now.</summary>
        public bool Throttle => _down[0];

        public void Poll(InputState state)
        {
            brain.Poll(state);
            _frame++;
            var asked = new bool[Driving.Length];
            for (var i = 0; i < Driving.Length; i++)
            {
                asked[i] = state.Keys[(int)Driving[i]];
            }

            if (WantReset)
            {
                asked[^1] = true;
                WantReset = false;
            }

            _asked.Enqueue(asked);
            var seen = _asked.Count > ReactionFrames ? _asked.Dequeue() : new bool[Driving.Length];
            for (var i = 0; i < Driving.Length; i++)
            {
                if (seen[i] && !_down[i])
                {
                    _down[i] = true;
                    _pressedAt[i] = _frame;
                }
                else if (!seen[i] && _down[i] && _frame - _pressedAt[i] >= PressFrames)
                {
                    _down[i] = false;
                }

                state.Keys[(int)Driving[i]] = _down[i];
            }
        }
    }

    // Watches the drive: distance, contacts with the scenery, stuck moments; and presses R as a person would.
    private sealed class Watcher(PersonHands hands)
    {
        private static readonly HashSet<string> Ground = ["Land", "Pavement", "RiverBed"];
        private readonly List<BoxCollider> _parts = new();
        private readonly List<BoxCollider> _near = new();
        private List<BoxCollider>? _solids;
        private int _frames;
        private Scene? _scene;
        private Vector3 _last;
        private bool _hasLast;
        private bool _touching;
        private float _slow;
        private bool _stuckCounted;
        private readonly Queue<(double Time, Vector3 At)> _stuckTimes = new();
        private float _tipped;

        public sealed class Tally
        {
            public double Metres;
            public int Contacts;
            public int Stuck;
            public int Resets;
            public List<string> With = new();
        }

        public void Watch(GameManager gm, Tally tally)
        {
            if (!ReferenceEquals(gm.GameObject.Scene, _scene))
            {
                _scene = gm.GameObject.Scene;
                _solids = null;
                _hasLast = false;
            }

            var go = gm.SelectedRickshaw;
            if (go.GetComponent<VehicleController>() is not { inputEnabled: true, Body: { } body } vehicle || !go.ActiveInHierarchy)
            {
                _hasLast = false;
                return;
            }

            _solids ??= Solids();
            var at = vehicle.Transform.Position;
            if (_frames++ % 30 == 0)
            {
                // What is near enough to touch within the next half second or so.
                _near.Clear();
                foreach (var s in _solids)
                {
                    var d = (s.WorldBox.Center - at) with { Y = 0f };
                    if (d.Length() - s.WorldBox.BoundingRadius < 25f)
                    {
                        _near.Add(s);
                    }
                }
            }

            if (_hasLast)
            {
                var step = (at - _last) with { Y = 0f };

                // A reset moves it far in one frame: that is not driving.
                if (step.Length() < 2f)
                {
                    tally.Metres += step.Length();
                }
            }

            _last = at;
            _hasLast = true;

            var touching = Touching(go, out var what);
            if (touching && !_touching)
            {
                tally.Contacts++;
                tally.With.Add(what);
                if (Trace)
                {
                    Console.Error.WriteLine($"contact with {what} at {at}, {vehicle.Speed:F1} m/s, heading {vehicle.Transform.Forward}");
                }
            }

            _touching = touching;

            var speed = (body.Velocity with { Y = 0f }).Length();
            _slow = speed < 1f && hands.Throttle ? _slow + Frame : 0f;
            if (_slow >= 2f && !_stuckCounted)
            {
                _stuckCounted = true;
                tally.Stuck++;
                _stuckTimes.Enqueue((Time.Now, at));
                while (_stuckTimes.Count > 0 && Time.Now - _stuckTimes.Peek().Time > 20.0)
                {
                    _stuckTimes.Dequeue();
                }

                // Three stuck moments within 20 s and hardly anywhere further: backing off is not working.
                if (_stuckTimes.Count >= 3 && Vector3.Distance(_stuckTimes.Peek().At, at) < 15f)
                {
                    hands.WantReset = true;
                    tally.Resets++;
                    _stuckTimes.Clear();
                }
            }
            else if (_slow < 2f)
            {
                _stuckCounted = false;
            }

            _tipped = vehicle.Transform.Up.Y < 0.5f ? _tipped + Frame : 0f;
            if (_tipped >= 1f)
            {
                hands.WantReset = true;
                tally.Resets++;
                _tipped = -2f;
            }
        }

        private List<BoxCollider> Solids()
        {
            var all = new List<BoxCollider>();
            if (_scene?.Find("City") is { } city)
            {
                city.GetComponentsInChildren(all);
            }

            all.RemoveAll(c => c.IsTrigger || Ground.Contains(c.GameObject.Name));
            return all;
        }

        private bool Touching(GameObject rickshaw, out string what)
        {
            what = "";
            rickshaw.GetComponentsInChildren(_parts);
            foreach (var part in _parts)
            {
                if (part.IsTrigger)
                {
                    continue;
                }

                var box = part.WorldBox;
                var grown = new OrientedBox(box.Center, part.Transform.Rotation, box.Half + new Vector3(0.03f));
                foreach (var s in _near)
                {
                    if (s.IsActive && grown.Overlaps(s.WorldBox))
                    {
                        what = s.GameObject.Name;
                        return true;
                    }
                }
            }

            return false;
        }
    }
}
