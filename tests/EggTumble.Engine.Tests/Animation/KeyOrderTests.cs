/*
 * Checks that keys and events written in any order end up sorted by time, and that entries with
 * equal times keep their written order, for a curve, a state's events and its position track.
 */
using System.Numerics;

namespace EggTumble.Engine.Tests.Animation;

public sealed class KeyOrderTests
{
    [Fact]
    public void KeysWrittenOutOfOrderAreSortedByTimeAndEqualTimesKeepTheirWrittenOrder()
    {
        var curve = new AnimationCurve(new Keyframe(1, 10), new Keyframe(0, 0), new Keyframe(1, 11), new Keyframe(0.5f, 5));
        Assert.Equal(new[] { (0f, 0f), (0.5f, 5f), (1f, 10f), (1f, 11f) }, curve.Keys.Select(k => (k.time, k.value)));

        var controller = AnimatorController.Read("Test", """
            { "states": [ { "name": "A",
                "events": [ { "time": 0.5, "function": "b" }, { "time": 0.1, "function": "a" }, { "time": 0.5, "function": "c" } ],
                "position": { "keys": [ [1, 1,0,0], [0, 0,0,0], [1, 2,0,0] ] } } ] }
            """);
        var state = controller.States[0];
        Assert.Equal(new[] { "a", "b", "c" }, state.events.Select(e => e.functionName));
        // Between the two keys at time 1 the later-written one is the track's end.
        Assert.Equal(new Vector3(0.5f, 0, 0), state.position!.Evaluate(0.5f));
        // Time 3 lies past the last key, so the track holds that key's value. The halfway value
        // above heads for the first-written key at time 1, giving 0.5 rather than 1.
        Assert.Equal(new Vector3(2, 0, 0), state.position.Evaluate(3));
    }
}
