using EggTumble.Engine;
using EggTumble.Game;
using static EggTumble.LevelGen.Pieces;

namespace EggTumble.LevelGen;

/// <summary>
/// The levels, in play order. World layout: the camera looks along +Z from (0, 0.5, −14.5) with a
/// 60° vertical field of view; X grows to the right, Y up. Everything a level holds sits at z = 0,
/// one unit deep; in the portrait window the visible area there is about x −4.7..4.7, y −7.9..8.9.
/// Each level gets a removable-block palette of Wood, Stone and Ice and the fixed Metal.
/// </summary>
public static partial class Levels
{
    private const double P = Level.Play;

    /// <summary>The levels in play order, numbered by their place in it.</summary>
    public static List<Level> All()
    {
        var list = new List<Level>
        {
            FirstTap(), TwoFloors(), Slide(), KeepTheRamp(), Crate(), Springboard(), SpringOver(), Brake(), SlowDown(),
            Ferry(), ShrinkingCube(), Blast(), Pulse(), SeeSaw(), Delivery(),
            Zigzag(), CrownedWall(), FerryBack(), BlastBack(), DeliveryBack(), SlowDownBack(), CrateBack(),
            StepDown(), Express(), Switchback(), PulseRamp(), BrakeStack(), SpringFuse(), KeepAndBrake(), ThreeFloorsAndRamp(), Catapult(), Counterweight(),
        };
        return list.Select((l, i) => l with { Index = i + 1 }).ToList();
    }

    private static (double, string)[] Taps(params (double, string)[] taps) => taps;

    private static Level FirstTap() => new()
    {
        Index = 1, Title = "First Tap", Idea = "one plank holds the egg above the goal", Sky = "Sky1",
        Pieces =
        [
            Block("Wood", "Plank_Wood", (0, 2.75), (3, 0.5)),
            EggOn(3.0, 0),
            Goal(0, -4),
        ],
        Solution = Taps((P, "Plank_Wood")),
    };

    private static Level Crate() => new()
    {
        // Ice on top of a crate made of two pieces: tap the ice, then the crate. Under the crate a
        // wooden chute leads down to the right, into the goal; a stone stopper at its foot holds
        // the egg. Ice, crate and stopper must go; the chute must stay, or the egg drops straight
        // into the pit.
        Index = 2, Title = "Crate", Idea = "a crate of two parts, a chute to keep and a stopper to clear", Sky = "Sky2",
        Pieces =
        [
            Block("Ice", "Ice_Top", (-0.75, 3.25), (1.6, 0.5)),
            EggOn(3.5, -0.75),
            Composed("Crate", "Wood", ("Crate_Left", (-0.75, 0), (1.5, 0.8)), ("Crate_Right", (0.75, 0.2), (1.5, 1.2))),
            Block("Wood", "Wood_Chute", (0.6, -1.8), (4.4, 0.4), -40),
            Block("Stone", "Stone_Side", (2.1, -2.7), (0.45, 1.1), -40),
            Block("Metal", "Backstop", (3.85, -3.2), (0.4, 3.0)),
            Goal(2.7, -4.6),
        ],
        Solution = Taps((P, "Ice_Top"), (P + 1.5, "Crate_Left"), (P + 5.0, "Stone_Side")),
        Wrong =
        [
            ("every block", Taps((3.0, "Ice_Top"), (3.2, "Crate_Left"), (3.4, "Wood_Chute"), (3.6, "Stone_Side"))),
            ("the chute first", Taps((3.0, "Wood_Chute"), (4.0, "Ice_Top"), (5.0, "Crate_Left"), (6.0, "Stone_Side"))),
            ("the stopper left in place", Taps((3.0, "Ice_Top"), (4.5, "Crate_Left"))),
        ],
    };

    private static Level SpringOver() => new()
    {
        // The egg drops onto a wooden slide that tips it left onto the spring; the spring throws it
        // over the wall into the goal, once the ice crown on the wall is gone. Without the slide the
        // egg falls past the spring into the pit; with the crown the throw bounces back.
        Index = 3, Title = "Slide to the Spring", Idea = "a slide tips the egg onto a spring that throws it over a wall", Sky = "Sky3",
        Pieces =
        [
            Block("Stone", "Stone_Hold", (-1.3, 4.75), (1.2, 0.5)),
            EggOn(5.0, -1.3),
            Block("Wood", "Wood_Slide", (-1.7, 1.4), (2.6, 0.35), 46),
            Block("Metal", "Backstop", (-4.0, -1.0), (0.4, 7.0)),
            Spring("Spring", (-3, -5.0), (2.7, 10.0)),
            Block("Metal", "Wall", (0, -3.75), (0.5, 4.5)),
            Block("Ice", "Ice_Crown", (0, -0.45), (0.5, 2.1)),
            Goal(2.2, -5.2),
        ],
        Solution = Taps((P, "Ice_Crown"), (P + 1.0, "Stone_Hold")),
        Wrong =
        [
            ("every block", Taps((3.0, "Stone_Hold"), (3.2, "Wood_Slide"), (3.4, "Ice_Crown"))),
            ("the ice crown left on the wall", Taps((3.0, "Stone_Hold"))),
        ],
    };

    private static Level SlowDown() => new()
    {
        // The spring throws hard enough to overshoot; a velocity reducer over the goal stops the
        // egg dead. The stopped egg drops onto a stone ramp that rolls it back left into the goal;
        // without the ramp it falls past the goal into the pit.
        Index = 4, Title = "Slow Down", Idea = "a reducer stops an overshooting throw above a ramp", Sky = "Sky4",
        Pieces =
        [
            Block("Wood", "Wood_Hold", (-3.2, 3.75), (1.2, 0.5)),
            Block("Ice", "Ice_Cap", (-3.2, 4.75), (1.2, 0.5)),
            EggOn(5.0, -3.2),
            Spring("Spring", (-3.2, -4.5), (5.0, 11.0)),
            Block("Metal", "Wall", (-0.5, -3.5), (0.5, 5.0)),
            Reducer((2.9, 0.5), (1.0, 8.0)),
            Block("Stone", "Stone_Ramp", (2.5, -2.3), (2.4, 0.4), 40),
            Goal(0.7, -5.0),
        ],
        Solution = Taps((P, "Ice_Cap"), (P + 0.8, "Wood_Hold")),
        Wrong =
        [
            ("every block", Taps((3.0, "Ice_Cap"), (3.2, "Wood_Hold"), (3.4, "Stone_Ramp"))),
            ("the ramp first", Taps((3.0, "Stone_Ramp"), (4.0, "Ice_Cap"), (5.0, "Wood_Hold"))),
        ],
    };

    private static Level Ferry() => new()
    {
        // A moving platform sweeps across under the drop: release the egg when it is out of the
        // way. The egg falls onto a wooden chute that slides it right into the goal; an egg caught
        // by the platform rides it away, and without the chute it drops into the pit.
        Index = 5, Title = "Ferry", Idea = "wait for the moving platform to pass before dropping", Sky = "Sky5",
        Pieces =
        [
            Block("Stone", "Stone_Gate", (-1.5, 3.75), (1.4, 0.5)),
            EggOn(4.0, -1.5),
            Points("Path", ("Point_A", (-3.5, -1.0)), ("Point_B", (3.5, -1.0))),
            Tray("Platform", (3.5, -1.0), 2.6, ["../Path/Point_A", "../Path/Point_B"], 2.0),
            Block("Wood", "Wood_Chute", (-0.9, -3.1), (3.4, 0.4), -40),
            Block("Metal", "Backstop", (3.4, -4.3), (0.4, 2.6)),
            Goal(2.0, -5.6),
        ],
        Solution = Taps((P + 2.5, "Stone_Gate")),
        Wrong =
        [
            ("at once, into the passing platform", Taps((3.0, "Stone_Gate"))),
            ("every block at the right moment", Taps((5.5, "Stone_Gate"), (5.6, "Wood_Chute"))),
            ("onto the returning platform", Taps((8.5, "Stone_Gate"))),
        ],
    };

    private static Level Blast() => new()
    {
        // A cube in the way shrinks away: tap the ice, let the egg wait on the wood, and tap the
        // wood once the drop is clear; a stone chute below carries the egg right, into the goal.
        // The cube bounces an egg that comes too early away onto the ledge.
        Index = 6, Title = "Blast", Idea = "wait on the wood until the blast cube has shrunk away", Sky = "Sky6",
        Pieces =
        [
            Block("Ice", "Ice_Top", (1.5, 4.75), (1.4, 0.5)),
            EggOn(5.0, 1.5),
            Block("Wood", "Wood_Mid", (1.5, 0.75), (1.6, 0.5)),
            Node.Obj("BlastCube").At(1.85, -2.0).Rot(0, 0, 45).Scale(1.5, 1.5, 1.5).With(
                C.Renderer("Cube", "Materials/Blast"),
                C.Box(material: C.Surface(0, 0.9)),
                C.Of<BlastCubeBehaviour>(("decrementSpeed", 0.18))),
            Block("Stone", "Stone_Chute", (1.75, -4.2), (2.2, 0.4), -40),
            Goal(3.2, -6.2),
            Block("Metal", "Backstop", (4.55, -5.4), (0.4, 2.6)),
            Block("Metal", "Ledge", (-2.5, -1.0), (2.0, 0.4)),
        ],
        Solution = Taps((P, "Ice_Top"), (P + 6.0, "Wood_Mid")),
        Wrong =
        [
            ("every block", Taps((3.0, "Ice_Top"), (3.2, "Wood_Mid"), (3.4, "Stone_Chute"))),
            ("the wood first", Taps((3.0, "Wood_Mid"), (4.0, "Ice_Top"))),
            ("the wood before the cube is gone", Taps((3.0, "Ice_Top"), (6.0, "Wood_Mid"))),
        ],
    };

    private static Level SeeSaw() => new()
    {
        // Egg first onto the see-saw, then the stone: the plank tips and throws the egg to the
        // goal. The stone waits low, so a stone released with the egg lands first and the throw
        // never comes; the throw is long, and a wooden backstop beyond the goal drops the egg into it.
        Index = 7, Title = "See-Saw", Idea = "egg onto the see-saw first, then drop the stone", Sky = "Sky7",
        Pieces =
        [
            Block("Wood", "Wood_Egg", (-3.0, 3.75), (1.2, 0.5)),
            EggOn(4.0, -3.0),
            Block("Stone", "Stone_Shelf", (1.0, 0.35), (1.2, 0.5)),
            Block("Wood", "Wood_Backstop", (4.0, -3.4), (0.4, 3.6), -12),
            Stone("Stone", (1.0, 1.05)),
            SeeSawAt("SeeSaw", (-1.0, -3.0), (3.5, 8.5)),
            Goal(2.65, -5.0),
        ],
        Solution = Taps((P, "Wood_Egg"), (P + 2.0, "Stone_Shelf")),
        Wrong =
        [
            ("every block", Taps((3.0, "Wood_Egg"), (3.2, "Stone_Shelf"), (3.4, "Wood_Backstop"))),
            ("the stone first", Taps((3.0, "Stone_Shelf"), (4.0, "Wood_Egg"))),
            ("the backstop after the throw is armed", Taps((3.0, "Wood_Egg"), (5.0, "Stone_Shelf"), (5.1, "Wood_Backstop"))),
        ],
    };

    private static Level Delivery() => new()
    {
        // A cart brings a spring in along its track and parks over the gap under the egg: an egg
        // dropped before the cart is there falls through the gap. A stone beam hangs in the throw
        // and must go, or the thrown egg knocks against it and drops.
        Index = 8, Title = "Delivery", Idea = "wait for the cart to bring the spring, and clear the beam", Sky = "Sky8",
        Clamp = (-0.5, 0.5),
        Pieces =
        [
            Block("Stone", "Stone_Top", (-2.5, 4.75), (1.4, 0.5)),
            EggOn(5.0, -2.5),
            Points("Track", ("Stop_1", (1.0, -4.5)), ("Stop_2", (-2.5, -4.5))),
            Node.Obj("SpringCart").At(6.5, -4.5).With(
                C.Of<Rigidbody>(("isKinematic", true)),
                C.Of<HandLoopMovement>(("WayPaths", new[] { "../Track/Stop_1", "../Track/Stop_2" }), ("Speed", 1.6)))
                .Kids(Spring("Spring", (0, 0), (2.85, 12.0))),
            Block("Metal", "Rail", (1.7, -5.15), (6.6, 0.3)),
            Block("Metal", "Rail_End", (-3.9, -5.15), (1.0, 0.3)),
            Block("Stone", "Stone_Beam", (0.0, 2.9), (1.4, 0.5)),
            Block("Metal", "Post", (2.6, -1.6), (0.5, 3.0)),
            Goal(2.6, 0.5),
            Node.Obj("Star").At(2.6, 2.3).With(
                C.Renderer("Sphere", "Materials/Prop"),
                C.Of<PingPongScale>(("finalScale", V.Of(0.7, 0.7, 0.7)),
                    ("animationCurve", new System.Text.Json.Nodes.JsonObject { ["keys"] = new System.Text.Json.Nodes.JsonArray(V.Of(0, 0.7), V.Of(0.6, 1.0), V.Of(1.2, 0.7)), ["postWrap"] = "PingPong" }))),
            Node.Obj("Windmill").At(-3.6, 7.0, 0.5).With(C.Of<Rotate>()).Kids(
                Templates.Shape("Blade_A", "Cube", "Materials/PropPink", (0, 0, 0), (2.0, 0.25, 0.1)),
                Templates.Shape("Blade_B", "Cube", "Materials/PropPink", (0, 0, 0), (0.25, 2.0, 0.1))),
        ],
        Solution = Taps((P, "Stone_Beam"), (P + 3.0, "Stone_Top")),
        Wrong =
        [
            ("every block", Taps((3.0, "Stone_Top"), (3.1, "Stone_Beam"))),
            ("the beam left in the throw", Taps((7.0, "Stone_Top"))),
        ],
    };

    /// <summary>
    /// A moving platform on a loop of way-points: a deck with a lip at each end, so an egg that
    /// lands on it rides along instead of rolling off.
    /// </summary>
    public static Node Tray(string name, (double X, double Y) at, double width, string[] path, double speed) =>
        Node.Obj(name).At(at).With(
                C.Of<Rigidbody>(("isKinematic", true)),
                C.Of<MovableObject>(("WayPaths", path), ("Speed", speed)))
            .Kids(
                Templates.Solid("Deck", "Materials/Platform", (0, 0, 0), (width, 0.4, 1)),
                Templates.Solid("Lip_Left", "Materials/Platform", (-width / 2 + 0.1, 0.4, 0), (0.2, 0.5, 1)),
                Templates.Solid("Lip_Right", "Materials/Platform", (width / 2 - 0.1, 0.4, 0), (0.2, 0.5, 1)));

    /// <summary>A round stone (tagged "Stone") that a see-saw waits for.</summary>
    public static Node Stone(string name, (double X, double Y) at) =>
        Node.Obj(name).Tag("Stone").At(at).Scale(0.9, 0.9, 0.9).With(
            C.Renderer("Sphere", "Materials/Rock"),
            C.Of<Rigidbody>(("mass", 3)),
            C.Of<SphereCollider>(("radius", 0.5)));

    /// <summary>
    /// A see-saw: a metal pivot, a wooden board with lips that turns between two poses, the
    /// watching trigger over the board and the force trigger at its left end.
    /// </summary>
    // How far the plank tips either way, in degrees.
    private const double SeeSawTilt = 12;

    public static Node SeeSawAt(string name, (double X, double Y) at, (double X, double Y) throwImpulse, double forceX = -2.0)
    {
        Node Part(string n, (double, double, double) pos, (double, double, double) scale) => Templates.Solid(n, "Materials/SeeSaw", pos, scale);
        return Node.Obj(name).At(at).With(C.Of<SeeSawBehaviour>(("objToRotate", "./Plank"), ("leftSideRotation", "./Pose_Left"),
                ("rightSideRotation", "./Pose_Right"), ("speed", 4.0), ("obj_EggForceTrigger", "./ForceTrigger")))
            .Kids(
                Templates.Solid("Pivot", "Materials/Metal", (0, -0.8, 0), (0.6, 1.3, 0.8)),
                Node.Obj("Plank").With(C.Of<Rigidbody>(("isKinematic", true))).Kids(
                    Part("Board", (0, 0, 0), (5.0, 0.25, 1)),
                    Part("Lip_Left", (-2.4, 0.3, 0), (0.2, 0.4, 1)),
                    Part("Lip_Right", (2.4, 0.3, 0), (0.2, 0.4, 1))),
                Node.Obj("Pose_Left").Rot(0, 0, -SeeSawTilt),
                Node.Obj("Pose_Right").Rot(0, 0, SeeSawTilt),
                Node.Obj("WatchTrigger").At(0, 0.8).Scale(5.0, 1.3, 1).With(C.Box(trigger: true),
                    C.Of<SeeSawEventRightTrigger>(("script_SeeSawBehaviour", "../."))),
                Node.Obj("ForceTrigger").Inactive().At(forceX, 0.5).Scale(1.6, 1.6, 1).With(C.Box(trigger: true),
                    C.Of<SeeSawEventoForceTrigger>(("forceDirection", V.Of(throwImpulse.X, throwImpulse.Y, 0)))));
    }
}
