using System.Text.Json.Nodes;
using EggTumble.Engine;
using EggTumble.Game;
using static EggTumble.LevelGen.Pieces;

namespace EggTumble.LevelGen;

/// <summary>The easy levels that bring in one piece at a time.</summary>
public static partial class Levels
{
    private static Level TwoFloors() => new()
    {
        // Two floors stand between the egg and the goal; either order clears them.
        Index = 0, Title = "Two Floors", Idea = "clear both floors under the egg", Sky = "Sky2",
        Pieces =
        [
            Block("Ice", "Ice_Floor", (0, 3.25), (2.4, 0.5)),
            EggOn(3.5, 0),
            Block("Wood", "Wood_Floor", (0, -0.25), (2.8, 0.5)),
            Goal(0, -4.5),
        ],
        Solution = Taps((P, "Ice_Floor"), (P + 1.5, "Wood_Floor")),
        Wrong = [("only the top floor", Taps((P, "Ice_Floor")))],
    };

    private static Level Slide() => new()
    {
        // The goal is not under the egg: a fixed chute carries it across.
        Index = 0, Title = "Slide", Idea = "a fixed chute carries the egg to a goal off to the side", Sky = "Sky3",
        Pieces =
        [
            Block("Wood", "Wood_Hold", (-2.6, 4.25), (1.4, 0.5)),
            EggOn(4.5, -2.6),
            Block("Metal", "Chute", (-0.6, 0.4), (5.0, 0.4), -32),
            Block("Metal", "Backstop", (4.1, -2.6), (0.4, 5.6)),
            Goal(2.6, -4.6),
        ],
        Solution = Taps((P, "Wood_Hold")),
    };

    private static Level KeepTheRamp() => new()
    {
        // The ramp to the goal is removable too: a player who taps it first loses the egg.
        Index = 0, Title = "Keep the Ramp", Idea = "not every block should go: the ramp must stay", Sky = "Sky4",
        Pieces =
        [
            Block("Ice", "Ice_Hold", (2.6, 4.25), (1.4, 0.5)),
            EggOn(4.5, 2.6),
            Block("Stone", "Stone_Ramp", (0.6, 0.4), (5.0, 0.4), 32),
            Block("Metal", "Backstop", (-4.1, -2.6), (0.4, 5.6)),
            Goal(-2.6, -4.6),
        ],
        Solution = Taps((P, "Ice_Hold")),
        Wrong =
        [
            ("the ramp first", Taps((P, "Stone_Ramp"), (P + 1.0, "Ice_Hold"))),
            ("both blocks at once", Taps((P, "Ice_Hold"), (P + 0.2, "Stone_Ramp"))),
        ],
    };

    private static Level Springboard() => new()
    {
        // A spring alone: the egg drops on it and is thrown over the wall into the goal.
        Index = 0, Title = "Springboard", Idea = "a spring throws the egg over a wall", Sky = "Sky5",
        Pieces =
        [
            Block("Wood", "Wood_Hold", (-3.0, 3.75), (1.2, 0.5)),
            EggOn(4.0, -3.0),
            Block("Metal", "Backstop", (-4.3, -2.0), (0.4, 6.0)),
            Spring("Spring", (-3.0, -5.0), (2.7, 10.0)),
            Block("Metal", "Wall", (0, -3.75), (0.5, 4.5)),
            Goal(2.2, -5.2),
        ],
        Solution = Taps((P, "Wood_Hold")),
    };

    private static Level Brake() => new()
    {
        // A velocity reducer alone: the egg rushes down a chute and would fly past the goal; the
        // reducer stops it dead over the cup.
        Index = 0, Title = "Brake", Idea = "a reducer stops the rushing egg over the goal", Sky = "Sky6",
        Pieces =
        [
            Block("Stone", "Stone_Hold", (-3.2, 5.25), (1.2, 0.5)),
            EggOn(5.5, -3.2),
            Block("Metal", "Chute", (-1.9, 2.0), (5.0, 0.4), -45),
            Reducer((2.3, -1.6), (0.8, 3.0)),
            Goal(1.9, -5.2),
        ],
        Solution = Taps((P, "Stone_Hold")),
    };

    private static Level ShrinkingCube() => new()
    {
        // A blast cube alone: the egg lands on it, and as it shrinks away the egg sinks into the goal.
        Index = 0, Title = "Shrinking Cube", Idea = "a blast cube shrinks away under the egg", Sky = "Sky7",
        Pieces =
        [
            Block("Wood", "Wood_Hold", (0, 4.25), (1.6, 0.5)),
            EggOn(4.5, 0),
            BlastCube("BlastCube", (0, -2.0), 1.6, 0.25, 0),
            Goal(0, -5.0),
        ],
        Solution = Taps((P, "Wood_Hold")),
    };

    private static Level Pulse() => new()
    {
        // A pulsing ball swells and shrinks in the drop: let go while it is small.
        Index = 0, Title = "Pulse", Idea = "drop the egg while the pulsing ball is small", Sky = "Sky1",
        Pieces =
        [
            Block("Ice", "Ice_Hold", (0, 4.75), (1.4, 0.5)),
            EggOn(5.0, 0),
            PulseBall("Pulse", (1.0, 0.3), 2.4, 3.0),
            Block("Metal", "Ledge_Left", (-2.6, -0.8), (2.4, 0.4), 20),
            Block("Metal", "Ledge_Right", (2.6, -0.8), (2.4, 0.4), -20),
            Goal(0, -5.0),
        ],
        Solution = Taps((P + 0.7, "Ice_Hold")),
        Wrong = [("while the ball is large", Taps((P, "Ice_Hold"))), ("late, once the ball has swollen again", Taps((P + 2.3, "Ice_Hold")))],
    };

    /// <summary>A blast cube: it shrinks from the start of the level at <paramref name="rate"/> per second and vanishes.</summary>
    public static Node BlastCube(string name, (double X, double Y) at, double size, double rate, double tilt, double bounce = 0.2) =>
        Node.Obj(name).At(at).Rot(0, 0, tilt).Scale(size, size, size).With(
            C.Renderer("Cube", "Materials/Blast"),
            C.Box(material: C.Surface(0.3, bounce)),
            C.Of<BlastCubeBehaviour>(("decrementSpeed", rate)));

    /// <summary>
    /// A ball that pulses on the game clock: a third of each <paramref name="period"/> at its full
    /// size <paramref name="big"/>, a third gone, and the rest swelling or shrinking between.
    /// </summary>
    public static Node PulseBall(string name, (double X, double Y) at, double big, double period) =>
        Node.Obj(name).At(at).Scale(big).With(
            C.Renderer("Sphere", "Materials/Pulse"),
            C.Of<SphereCollider>(("radius", 0.5), ("material", C.Surface(0.2, 0.6))),
            C.Of<PingPongScale>(("finalScale", V.Of(1, 1, 1)),
                ("animationCurve", new JsonObject
                {
                    ["keys"] = new JsonArray(V.Of(0, big), V.Of(period / 3, big), V.Of(period / 2, 0), V.Of(period * 5 / 6, 0), V.Of(period, big)),
                    ["postWrap"] = "Loop",
                })));

    /// <summary>A windmill turning behind the puzzle, out of the egg's way.</summary>
    public static Node Windmill((double X, double Y) at) =>
        Node.Obj("Windmill").At(at.X, at.Y, 0.5).With(C.Of<Rotate>()).Kids(
            Templates.Shape("Blade_A", "Cube", "Materials/PropPink", (0, 0, 0), (2.0, 0.25, 0.1)),
            Templates.Shape("Blade_B", "Cube", "Materials/PropPink", (0, 0, 0), (0.25, 2.0, 0.1)));
}
