/*
 * Drives an Animator in a test world and checks the state it is in, the pose it writes to the
 * transform and the event functions it calls. The spring tests go through Make, which writes the
 * controller JSON into the test content, loads it and puts it on an object beside a SpringStub
 * that records the calls in order. Time moves through the world (t.Run, t.Frames) or, where one
 * exact step matters, by calling Advance directly. Authoring mistakes are checked on
 * AnimatorController.Read alone.
 */
using System.Numerics;
using EggTumble.Engine;

namespace EggTumble.Engine.Tests.Animation;

/// <summary>
/// Receives the animation events. The controller JSON names these private methods as text, so
/// renaming one here without changing the JSON breaks the link.
/// </summary>
public sealed class SpringStub : Behaviour
{
    public readonly List<string> Calls = new();

    /// <summary>
    /// Called by the event at the end of Bounce. Setting the parameter back to 0 meets the
    /// condition of the Bounce to Idle transition, so the clip ends its own state.
    /// </summary>
    private void changeStateToIdle()
    {
        Calls.Add("changeStateToIdle");
        GetComponent<Animator>()!.SetInteger("AnimationState", 0);
    }

    /// <summary>
    /// The argument is the event's "int" value, so the 7 authored in Idle is recorded as "Tick 7".
    /// </summary>
    private void Tick(int n) => Calls.Add("Tick " + n);
}

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// Idle loops every second and ticks halfway through; Bounce lasts 0.5 s, does not loop, and
    /// has its event exactly at its end. Both tracks of Bounce peak at 0.25 s.
    /// </summary>
    private const string Spring = """
    {
      "parameters": { "AnimationState": 0 },
      "defaultState": "Idle",
      "states": [
        { "name": "Idle", "length": 1, "loop": true,
          "scale": { "keys": [ [0, 1,1,1] ] },
          "events": [ { "time": 0.5, "function": "Tick", "int": 7 } ] },
        { "name": "Bounce", "length": 0.5,
          "position": { "interpolation": "linear", "keys": [ [0, 0,0,0], [0.25, 0,1,0], [0.5, 0,0,0] ] },
          "scale": { "interpolation": "curve", "keys": [ [0, 1,1,1], [0.25, 1,2,1], [0.5, 1,1,1] ] },
          "events": [ { "time": 0.5, "function": "changeStateToIdle" } ] }
      ],
      "transitions": [
        { "from": "Idle", "to": "Bounce", "when": [ { "parameter": "AnimationState", "equals": 1 } ] },
        { "from": "Bounce", "to": "Idle", "when": [ { "parameter": "AnimationState", "equals": 0 } ] }
      ]
    }
    """;

    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// The stub sits on the same object as the animator, and the controller is set before the
    /// object enters the scene. The resource name leaves out ".controller.json".
    /// </summary>
    private (Animator Animator, SpringStub Stub) Make()
    {
        t.WriteContent("Animations/Spring.controller.json", Spring);
        var go = new GameObject("Spring", t.World, null);
        var animator = go.AddComponent<Animator>();
        animator.controller = Resources.Load<AnimatorController>("Animations/Spring");
        var stub = go.AddComponent<SpringStub>();
        t.World.AddToScene(go);
        return (animator, stub);
    }

    [Fact]
    public void A_parameter_change_moves_to_the_bounce_and_its_last_event_returns_to_idle()
    {
        var (animator, stub) = Make();
        Assert.Equal("Idle", animator.currentState);
        animator.SetInteger("AnimationState", 1);
        t.Frames(1);
        Assert.Equal("Bounce", animator.currentState);

        // 0.6 s outlasts the 0.5 s of Bounce, so its end event fires. No Tick is recorded, because
        // Idle has not played for 0.5 s either before or after the bounce.
        t.Run(0.6);
        Assert.Equal(new[] { "changeStateToIdle" }, stub.Calls);
        Assert.Equal(0, animator.GetInteger("AnimationState"));
        t.Frames(1);
        Assert.Equal("Idle", animator.currentState);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0.125f, 0.5f, 1.5f)]
    [InlineData(0.25f, 1f, 2f)]
    [InlineData(0.375f, 0.5f, 1.5f)]
    public void Keyframes_pose_the_object_at_a_time(float time, float y, float scaleY)
    {
        var (animator, _) = Make();
        // With the parameter left at 0 the Bounce to Idle condition would already hold, and
        // Advance could leave the state that Play has just chosen.
        animator.SetInteger("AnimationState", 1);
        animator.Play("Bounce");
        // At 0.125 s the time is halfway from the key at 0 to the key at 0.25, so Y is 0.5 and the
        // scale is 1.5; 0.375 s mirrors it on the way down.
        animator.Advance(time);
        Assert.Equal(y, animator.transform.localPosition.Y, 4);
        // The smooth curve passes through its keys and is symmetric about the middle one.
        Assert.Equal(scaleY, animator.transform.localScale.Y, 4);
        Assert.Equal(0f, animator.transform.localPosition.X);
    }

    [Fact]
    public void A_looping_state_sends_its_event_once_per_pass_with_its_argument()
    {
        var (_, stub) = Make();
        t.Run(2.55); // passes at 0.5, 1.5, 2.5
        Assert.Equal(new[] { "Tick 7", "Tick 7", "Tick 7" }, stub.Calls);
    }

    [Fact]
    public void A_large_step_over_several_loops_sends_each_pass_event()
    {
        var (animator, stub) = Make();
        // One step of 3.2 s crosses 0.5, 1.5 and 2.5, hence three calls. The state time wraps at
        // each 1 s loop and keeps the remainder, 3.2 - 3 = 0.2.
        animator.Advance(3.2f);
        Assert.Equal(3, stub.Calls.Count);
        Assert.Equal(0.2f, animator.stateTime, 4);
    }

    /// <summary>
    /// Each row breaks one rule: no states, a transition to an undeclared state, a condition on an
    /// undeclared parameter, and a position key with two numbers where four are needed.
    /// </summary>
    [Theory]
    [InlineData("""{ "states": [] }""", "at least one state")]
    [InlineData("""{ "states": [ { "name": "A" } ], "transitions": [ { "to": "B" } ] }""", "unknown state 'B'")]
    [InlineData("""{ "states": [ { "name": "A" } ], "transitions": [ { "to": "A", "when": [ { "parameter": "P", "equals": 1 } ] } ] }""", "unknown parameter 'P'")]
    [InlineData("""{ "states": [ { "name": "A", "position": { "keys": [ [0, 1] ] } } ] }""", "[time, x, y, z]")]
    public void Controller_mistakes_are_reported_as_content_errors(string json, string expected)
    {
        var e = Assert.Throws<ContentException>(() => AnimatorController.Read("Animations/Bad", json));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Any_state_transitions_pick_the_dance_by_index_without_restarting_it()
    {
        t.WriteContent("Animations/Stick.controller.json", """
        { "parameters": { "AnimatorIndex": 0 },
          "states": [ { "name": "Idle", "loop": true }, { "name": "Dance1", "length": 2, "loop": true }, { "name": "Dance2", "length": 2, "loop": true } ],
          "transitions": [
            { "from": "Any", "to": "Idle", "when": [ { "parameter": "AnimatorIndex", "equals": 0 } ] },
            { "from": "Any", "to": "Dance1", "when": [ { "parameter": "AnimatorIndex", "equals": 1 } ] },
            { "from": "Any", "to": "Dance2", "when": [ { "parameter": "AnimatorIndex", "equals": 2 } ] } ] }
        """);
        var go = t.Make("Stick");
        var animator = go.AddComponent<Animator>();
        animator.controller = Resources.Load<AnimatorController>("Animations/Stick");

        animator.SetInteger("AnimatorIndex", 1);
        // The condition for Dance1 still holds on the second step, so a transition that re-entered
        // the current state would reset its time. The total of 1 also shows that the step which
        // enters the state counts in full: 0.5 + 0.5.
        animator.Advance(0.5f);
        animator.Advance(0.5f);
        Assert.Equal(("Dance1", 1f), (animator.currentState!, animator.stateTime));
        animator.SetInteger("AnimatorIndex", 2);
        animator.Advance(0.1f);
        Assert.Equal("Dance2", animator.currentState);
        animator.SetInteger("AnimatorIndex", 0);
        animator.Advance(0.1f);
        Assert.Equal("Idle", animator.currentState);
    }
}
