using EggTumble.Engine;
using EggTumble.Game;
using static EggTumble.LevelGen.Pieces;

namespace EggTumble.LevelGen;

/// <summary>The last levels: longer chains of the pieces, with more taps to get right.</summary>
public static partial class Levels
{
    /// <summary>A level's pieces without the named ones, to build a new contraption on an old one.</summary>
    private static List<Node> Without(Level level, params string[] names) =>
        level.Pieces.Where(p => !names.Contains(p.Name)).ToList();

    private static Level StepDown() => new()
    {
        // The ferry again, but the egg first steps down onto a lower floor, so the moment to let
        // it go comes later than from the top.
        Index = 0, Title = "Step Down", Idea = "lower the egg one floor, then drop it between the ferry's trips", Sky = "Sky6",
        Pieces =
        [
            .. Ferry().Pieces,
            Block("Wood", "Wood_Step", (-1.5, 1.5), (1.4, 0.5)),
            Windmill((-3.4, 6.6)),
        ],
        Solution = Taps((P, "Stone_Gate"), (P + 3.0, "Wood_Step")),
        Wrong =
        [
            ("the step at once", Taps((P, "Stone_Gate"), (P + 1.2, "Wood_Step"))),
            ("the chute first", Taps((P, "Wood_Chute"), (P + 1.0, "Stone_Gate"), (P + 3.0, "Wood_Step"))),
        ],
    };

    private static Level Express() => new()
    {
        // The spring cart once more, with a cap over the egg: both the beam and the cap must go
        // while the cart is on its way, and the egg only once it is there.
        Index = 0, Title = "Express", Idea = "clear the beam and the cap while the cart brings the spring, then drop", Sky = "Sky2",
        Clamp = (-0.5, 0.5),
        Pieces =
        [
            .. Delivery().Pieces,
            Block("Ice", "Ice_Cap", (-2.5, 5.0 + Templates.EggHeight + 0.5), (1.4, 0.5)),
        ],
        Solution = Taps((P, "Stone_Beam"), (P + 1.0, "Ice_Cap"), (P + 3.0, "Stone_Top")),
        Wrong =
        [
            ("before the cart is there", Taps((P, "Ice_Cap"), (P + 0.1, "Stone_Top"))),
            ("the beam left in the throw", Taps((P, "Ice_Cap"), (P + 3.0, "Stone_Top"))),
        ],
    };
}

public static partial class Levels
{
    private static Level Switchback() => new()
    {
        // The zigzag the other way round: a player who knows it must not trust the mirror.
        Index = 0, Title = "Switchback", Idea = "the folded track the other way round: stoppers in order, lower chute kept", Sky = "Sky3",
        Pieces = Moved(MirroredPieces(Zigzag()), -0.5, -0.5, "Egg", "Ice_Hold"),
        Solution = Taps((P, "Ice_Hold"), (P + 5.0, "Stone_Stop"), (P + 11.0, "Ice_Stop")),
        Wrong =
        [
            ("the lower chute first", Taps((P, "Wood_Chute"), (P + 1.0, "Ice_Hold"), (P + 6.0, "Stone_Stop"))),
            ("the top stopper before the egg reaches it", Taps((P, "Stone_Stop"), (P + 0.5, "Ice_Hold"))),
        ],
    };

    private static Level PulseRamp() => new()
    {
        // The pulsing ball over a removable ramp that leads to the goal off to the side.
        Index = 0, Title = "Pulse and Ramp", Idea = "drop past the pulsing ball onto the ramp, and keep the ramp", Sky = "Sky4",
        Pieces =
        [
            Block("Ice", "Ice_Hold", (-2.4, 4.75), (1.4, 0.5)),
            EggOn(5.0, -2.4),
            PulseBall("Pulse", (-1.4, 0.8), 2.4, 3.0),
            Block("Stone", "Stone_Ramp", (-0.4, -2.6), (5.0, 0.4), -30),
            Block("Metal", "Backstop", (4.1, -4.0), (0.4, 4.0)),
            Goal(2.7, -5.4),
        ],
        Solution = Taps((P + 0.7, "Ice_Hold")),
        Wrong =
        [
            ("while the ball is large", Taps((P, "Ice_Hold"))),
            ("the ramp with the egg", Taps((P + 0.7, "Ice_Hold"), (P + 0.9, "Stone_Ramp"))),
        ],
    };

    private static Level BrakeStack() => new()
    {
        // The brake the other way round, the egg on two floors.
        Index = 0, Title = "Brake Stack", Idea = "two floors, then the chute and the reducer bring the egg home", Sky = "Sky7",
        Pieces = Moved([.. MirroredPieces(Brake()), Block("Ice", "Ice_Floor", (3.2, 4.5), (1.2, 0.5))], -1.0, -0.8, "Egg", "Stone_Hold", "Ice_Floor"),
        Solution = Taps((P, "Ice_Floor"), (P + 1.0, "Stone_Hold")),
        Wrong = [("only the top floor", Taps((P, "Ice_Floor")))],
    };
}

public static partial class Levels
{
    private static Level SpringFuse() => new()
    {
        // A blast cube sits in the spring's throw over the wall: wait for it to burn away.
        Index = 0, Title = "Spring Fuse", Idea = "let the blast cube in the throw shrink away before the spring fires", Sky = "Sky1",
        Pieces =
        [
            .. Springboard().Pieces,
            Block("Ice", "Ice_Cap", (-3.0, 4.0 + Templates.EggHeight + 0.5), (1.2, 0.5)),
            BlastCube("BlastCube", (0, 0.4), 1.4, 0.2, 45),
        ],
        Solution = Taps((P, "Ice_Cap"), (P + 6.0, "Wood_Hold")),
        Wrong =
        [
            ("at once, into the cube", Taps((P, "Ice_Cap"), (P + 0.5, "Wood_Hold"))),
        ],
    };

    private static Level KeepAndBrake() => new()
    {
        // The brake's chute is removable here, and so is everything above it.
        Index = 0, Title = "Keep and Brake", Idea = "two floors to clear, a chute to keep, a reducer to stop the rush", Sky = "Sky2",
        Pieces =
        [
            .. Without(Brake(), "Chute"),
            Block("Stone", "Stone_Chute", (-1.9, 2.0), (5.0, 0.4), -45),
            Block("Ice", "Ice_Cap", (-3.2, 5.5 + Templates.EggHeight + 0.5), (1.2, 0.5)),
        ],
        Solution = Taps((P, "Ice_Cap"), (P + 1.0, "Stone_Hold")),
        Wrong =
        [
            ("the chute first", Taps((P, "Stone_Chute"), (P + 1.0, "Ice_Cap"), (P + 2.0, "Stone_Hold"))),
            ("the chute with the egg", Taps((P, "Ice_Cap"), (P + 1.0, "Stone_Hold"), (P + 1.2, "Stone_Chute"))),
        ],
    };

    private static Level ThreeFloorsAndRamp() => new()
    {
        // Three floors under the egg and a removable ramp to the goal that must stay.
        Index = 0, Title = "Three Floors and a Ramp", Idea = "take the floors from the top, the last a crate of two parts, and leave the ramp", Sky = "Sky6",
        Pieces =
        [
            Block("Ice", "Ice_Floor", (2.6, 4.25), (1.4, 0.5)),
            EggOn(4.5, 2.6),
            Block("Wood", "Wood_Floor", (2.6, 3.2), (1.6, 0.5)),
            Composed("Crate", "Stone", ("Crate_Left", (2.15, 2.15), (0.9, 0.5)), ("Crate_Right", (3.05, 2.15), (0.9, 0.5))),
            Block("Wood", "Wood_Ramp", (0.8, -0.5), (5.0, 0.4), 32),
            Block("Metal", "Backstop", (-4.1, -3.0), (0.4, 5.0)),
            Goal(-2.8, -5.2),
        ],
        Solution = Taps((P, "Ice_Floor"), (P + 1.0, "Wood_Floor"), (P + 2.0, "Crate_Right")),
        Wrong =
        [
            ("the ramp first", Taps((P, "Wood_Ramp"), (P + 1.0, "Ice_Floor"), (P + 2.0, "Wood_Floor"), (P + 3.0, "Crate_Left"))),
            ("the ramp last, under the rolling egg", Taps((P, "Ice_Floor"), (P + 1.0, "Wood_Floor"), (P + 2.0, "Crate_Right"), (P + 2.9, "Wood_Ramp"))),
        ],
    };
}

public static partial class Levels
{
    private static Level Catapult() => new()
    {
        // The egg comes to rest at the low end of the tipped see-saw, right where the throw
        // waits; the stone dropped on the other end fires it back over to the goal.
        Index = 0, Title = "Catapult", Idea = "let the egg settle at the see-saw's low end, then drop the stone on the high one", Sky = "Sky8",
        Pieces =
        [
            Block("Wood", "Wood_Egg", (2.5, 0.75), (1.2, 0.5)),
            EggOn(1.0, 2.5),
            Block("Stone", "Stone_Shelf", (-1.5, 0.35), (1.2, 0.5)),
            Stone("Stone", (-1.5, 1.05)),
            SeeSawAt("SeeSaw", (0.5, -3.0), (-2.8, 8.5), forceX: 2.0),
            Block("Metal", "Backstop", (-4.3, -3.4), (0.4, 4.0)),
            Goal(-2.8, -4.8),
        ],
        Solution = Taps((P, "Wood_Egg"), (P + 2.5, "Stone_Shelf")),
        Wrong =
        [
            ("the stone first", Taps((P, "Stone_Shelf"), (P + 1.5, "Wood_Egg"))),
        ],
    };
}

public static partial class Levels
{
    private static Level Counterweight() => new()
    {
        // The catapult the other way round, with a cap over the egg.
        Index = 0, Title = "Counterweight", Idea = "the catapult from the other side: cap, egg to the low end, then the stone", Sky = "Sky7",
        Pieces = [.. MirroredPieces(Catapult()), Block("Ice", "Ice_Cap", (-2.5, 1.0 + Templates.EggHeight + 0.5), (1.2, 0.5))],
        Solution = Taps((P, "Ice_Cap"), (P + 0.8, "Wood_Egg"), (P + 3.3, "Stone_Shelf")),
        Wrong =
        [
            ("the stone first", Taps((P, "Stone_Shelf"), (P + 0.8, "Ice_Cap"), (P + 1.6, "Wood_Egg"))),
        ],
    };
}
