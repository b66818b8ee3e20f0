using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Desktop.Tests.Monkey;

/// <summary>
/// Small scenes that break one of the monkey's invariants on purpose, run headless through the real
/// host with the monkey driving: what the monkey then reports, and with which exit code.
/// </summary>
internal static class MonkeyFixture
{
    public const int Seed = 7;

    /// <summary>A scene that starts with a reachable way home, so only the fault it adds can fail.</summary>
    public static void Scene(string name, Action<Fault>? fault = null, bool homeCovered = false, bool homeHidden = false) =>
        SceneManager.Register(name, scene =>
        {
            var canvas = new GameObject(scene, "Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<UiElement>().Stretch();
            var home = new GameObject("HomeButton", canvas).AddComponent<UiButton>();
            home.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
            home.Bind(canvas.AddComponent<Homebound>(), nameof(Homebound.Home));
            home.GameObject.SetActive(!homeHidden);
            if (homeCovered)
            {
                // Over everything, taking the pointer and the keys: the button shows, but nothing can reach it.
                var cover = new GameObject("Cover", canvas).AddComponent<UiImage>();
                cover.Stretch();
                cover.RaycastTarget = true;
                cover.Modal = true;
            }

            if (fault is not null)
            {
                fault(canvas.AddComponent<Fault>());
            }
        });

    /// <summary>Runs the monkey on a registered scene; returns the exit code and the monkey's log lines.</summary>
    public static (int ExitCode, List<string> Lines, MonkeyDriver Driver) Run(string scene, int events, int seed = Seed)
    {
        using var dir = new TempDir();
        Debug.WriteToStandardError = false;
        var options = new LaunchOptions { Headless = true, Scene = scene, DataDir = dir.Path, Monkey = events, Seed = seed };
        var host = new GameHost(options, () => { });
        Assert.True(host.Prepare(TextWriter.Null));
        Debug.WriteToStandardError = false; // a new run switches it back on
        var driver = new MonkeyDriver(events, seed, new HeadlessMonkeyWindow());
        host.Driver = driver;
        var log = new List<string>();
        int code;
        try
        {
            using (Debug.Capture(log))
            {
                code = host.Run(new HeadlessShell());
            }
        }
        finally
        {
            Debug.Close();
        }

        return (code, log.Where(l => l.StartsWith("Monkey: ", StringComparison.Ordinal)).ToList(), driver);
    }

    /// <summary>Does something wrong when a frame or an input comes.</summary>
    internal sealed class Fault : Behaviour
    {
        public int AtFrame { get; set; } = 30;

        public Func<bool>? When { get; set; }

        public Action Act { get; set; } = () => { };

        protected override void Update()
        {
            if (When?.Invoke() ?? Time.FrameCount == AtFrame)
            {
                Act();
            }
        }
    }

    /// <summary>The target of a home button; going home is not what these scenes test.</summary>
    internal sealed class Homebound : Behaviour
    {
        static Homebound() => Operations.Register<Homebound>(nameof(Home), static h => h.Home());

        public void Home()
        {
        }
    }
}
