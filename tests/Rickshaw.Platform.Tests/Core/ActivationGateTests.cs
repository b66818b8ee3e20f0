/*
 * Proves that a scene built by an async load stays inactive while the static gate on SceneManager
 * returns false, and that constructing a World leaves no gate behind. The World must therefore
 * come before the gate is set, or the gate is lost.
 */
namespace Rickshaw.Platform.Tests.Core;

public sealed class ActivationGateTests
{
    [Fact]
    public void A_built_load_waits_for_the_gate_and_activates_on_the_frame_it_opens()
    {
        var world = new World();
        SceneManager.Register("Test.GateFrom", s => new GameObject(s, "from"));
        SceneManager.Register("Test.GateTo", s => new GameObject(s, "to"));
        SceneManager.Load("Test.GateFrom");
        // Four steps leave the frame count below 5, so the old scene stays active; the fifth step
        // opens the gate and activates within that same step.
        var openAt = 5L;
        SceneManager.ActivationGate = () => Time.FrameCount >= openAt;

        var op = SceneManager.LoadAsync("Test.GateTo");
        world.Step(4);
        var heldAt4 = world.Engine.ActiveScene.Name;
        world.Step();

        Assert.Equal("Test.GateFrom", heldAt4);
        Assert.Equal("Test.GateTo", world.Engine.ActiveScene.Name);
        Assert.True(op.IsDone);
    }

    [Fact]
    public void A_new_engine_starts_without_a_gate()
    {
        SceneManager.ActivationGate = () => false;

        _ = new World();

        Assert.Null(SceneManager.ActivationGate);
    }
}
