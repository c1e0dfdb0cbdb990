using EggTumble.Engine;
using EggTumble.Game;

namespace EggTumble.LevelGen;

/// <summary>The pieces a level is built from, placed by their centres in the level's plane (z = 0).</summary>
public static class Pieces
{
    /// <summary>A block from a template ("Wood", "Stone", "Ice" removable; "Metal" fixed), scaled to its size.</summary>
    public static Node Block(string kind, string name, (double X, double Y) center, (double W, double H) size, double tilt = double.NaN)
    {
        var n = Node.Include($"Prefabs/Blocks/{kind}", name).At(center.X, center.Y).Scale(size.W, size.H, 1);
        if (!double.IsNaN(tilt)) n.Tilt(tilt);
        if (Removable(kind)) n.Kids(Outline(size));
        return n;
    }

    public static bool Removable(string kind) => Templates.BlockKinds.Contains(kind);

    // What a tap removes is bevelled like a button: a light edge along its top and left, a dark
    // edge along its bottom and right, of the same width in world units whatever the block's
    // size, laid just in front of the face the camera sees. Fixed parts have none.
    private const double Bevel = 0.09;

    /// <summary>The bevel of a removable block of <paramref name="size"/>, as children of the block (which is scaled to that size).</summary>
    public static Node[] Outline((double W, double H) size)
    {
        double bx = Bevel / size.W, by = Bevel / size.H;
        Node Edge(string name, string material, double x, double y, double w, double h) =>
            Templates.Shape(name, "Cube", material, (x, y, -0.505), (w, h, 0.004));
        return
        [
            Edge("Bevel_Top", "Materials/BlockRimLight", 0, 0.5 - by / 2, 1, by),
            Edge("Bevel_Left", "Materials/BlockRimLight", -0.5 + bx / 2, 0, bx, 1 - 2 * by),
            Edge("Bevel_Bottom", "Materials/BlockRimInk", 0, -0.5 + by / 2, 1, by),
            Edge("Bevel_Right", "Materials/BlockRimInk", 0.5 - bx / 2, 0, bx, 1 - 2 * by),
        ];
    }

    /// <summary>The egg resting on a surface whose top is at <paramref name="topY"/>.</summary>
    public static Node EggOn(double topY, double x) => Node.Include("Prefabs/Egg").At(x, topY + Templates.EggRest);

    /// <summary>The goal cup with its floor top at about y − 0.5.</summary>
    public static Node Goal(double x, double y) => Node.Include("Prefabs/Goal").At(x, y);

    /// <summary>A velocity reducer volume; the egg knows it by its name, so every one has the same one.</summary>
    public static Node Reducer((double X, double Y) center, (double W, double H) size) =>
        Node.Include("Prefabs/VelocityReducer", EggBehaviour.VelocityReducerName).At(center.X, center.Y).Scale(size.W, size.H, 1);

    /// <summary>A spring: a metal base and a red pad; the pad is the trigger volume that throws the egg.</summary>
    public static Node Spring(string name, (double X, double Y) center, (double X, double Y) impulse) =>
        Node.Obj(name).At(center.X, center.Y).Kids(
            Templates.Solid("Base", "Materials/Metal", (0, -0.35, 0), (1.4, 0.3, 1)),
            Templates.Shape("Coil", "Cylinder", "Materials/Metal", (0, -0.05, 0), (0.35, 0.15, 0.35)),
            Node.Obj("Pad").At(0, 0.2).Scale(1.2, 0.35, 1).With(
                C.Renderer("Cube", "Materials/Spring"),
                C.Box(trigger: true),
                C.Of<Animator>(("controller", "Prefabs/Spring")),
                C.Of<SpringBehaviour>(("mySpringAnimator", "."), ("forceDirection", V.Of(impulse.X, impulse.Y, 0)))));

    /// <summary>A composed block whose parts are child colliders tagged as primitive colliders.</summary>
    public static Node Composed(string name, string kind, params (string Name, (double X, double Y) Pos, (double W, double H) Size)[] parts) =>
        Node.Obj(name)
            .With(C.Of<ObjectInLevelBehaviour>(("isMadeWithPremitiveShapes", true), ("myRenderer", "./" + parts[0].Name),
                ("objMat_Normal", $"Materials/{kind}"), ("objMat_Selected", $"Materials/{kind}_Selected"),
                ("obj_ShatterParticle", $"Prefabs/Effects/Shatter_{kind}")))
            .At(0, 0)
            .Kids(parts.Select(p => Node.Obj(p.Name).Tag("PremitiveCollider").At(p.Pos).Scale(p.Size.W, p.Size.H, 1)
                .With(C.Renderer("Cube", $"Materials/{kind}"), C.Box(), C.Of<PremitiveColliderBehaviour>())
                .Kids(Outline(p.Size))));

    /// <summary>Way-points under a "Path"-like parent.</summary>
    public static Node Points(string name, params (string Name, (double X, double Y) Pos)[] points) =>
        Node.Obj(name).Kids(points.Select(p => Node.Obj(p.Name).At(p.Pos)));
}
