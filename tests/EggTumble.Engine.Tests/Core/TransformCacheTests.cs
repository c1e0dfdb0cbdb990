/*
 * Checks that the world values a Transform keeps are renewed after a change to itself or to an
 * ancestor. The test builds Top, Mid and Leaf as a chain with Other beside it, reads Leaf's world
 * values so that they are kept, and makes one named change. It then compares them with
 * FromScratch, which works only from local values. The comparison is exact, so the order of
 * operations in the helpers matters: regrouping them can change the last bits and fail the test.
 */
using System.Numerics;
using EggTumble.Engine;

namespace EggTumble.Engine.Tests;

/// <summary>World values are kept between changes; every kind of change up the chain must reach them.</summary>
public class TransformCacheTests
{
    /// <summary>
    /// Each name must match a case of the switch in the test. One without a case would change
    /// nothing and fail on the poseVersion check.
    /// </summary>
    public static TheoryData<string> Changes() => new() { "grandparent position", "parent rotation", "parent scale", "own euler angles", "reparent keeping world", "reparent keeping local", "world position of parent" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeAnywhereUpTheChainReachesTheKeptWorldValues(string change)
    {
        using var t = new TestWorld();
        var top = t.Make("Top");
        var mid = t.Make("Mid", top.transform);
        var leaf = t.Make("Leaf", mid.transform);
        var other = t.Make("Other");
        top.transform.localPosition = new Vector3(1, 2, 3);
        mid.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        mid.transform.localScale = new Vector3(2, 1, 1);
        leaf.transform.localPosition = new Vector3(0, 1, 1);
        other.transform.localPosition = new Vector3(-5, 0, 0);
        other.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        // Ask for everything once so that it is kept.
        _ = (leaf.transform.position, leaf.transform.rotation, leaf.transform.lossyScale, leaf.transform.localToWorldMatrix);
        // Taken after the reads above, so that a difference later can only come from the change
        // under test.
        int version = leaf.transform.poseVersion;

        switch (change)
        {
            case "grandparent position": top.transform.localPosition = new Vector3(4, 0, 0); break;
            case "parent rotation": mid.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f); break;
            case "parent scale": mid.transform.localScale = new Vector3(1, 3, 1); break;
            case "own euler angles": leaf.transform.localEulerAngles = new Vector3(10, 20, 30); break;
            // Keeping the world pose means that SetParent rewrites the local values, while the
            // next case leaves them and lets the world pose move. The kept values must be renewed
            // in both.
            case "reparent keeping world": leaf.transform.SetParent(other.transform, true); break;
            case "reparent keeping local": leaf.transform.SetParent(other.transform, false); break;
            case "world position of parent": mid.transform.position = new Vector3(0, -3, 0); break;
        }

        // The number has to move with the pose, so that code which remembers an older one can tell
        // that its values are out of date.
        Assert.NotEqual(version, leaf.transform.poseVersion);
        var (pos, rot, scale, matrix) = FromScratch(leaf.transform);
        Assert.Equal(pos, leaf.transform.position);
        Assert.Equal(rot, leaf.transform.rotation);
        Assert.Equal(scale, leaf.transform.lossyScale);
        Assert.Equal(matrix, leaf.transform.localToWorldMatrix);
    }

    /// <summary>The world values worked out up the chain, with nothing kept.</summary>
    private static (Vector3, Quaternion, Vector3, Matrix4x4) FromScratch(Transform t)
    {
        var chain = new List<Transform>();
        // The transform itself comes first and its root last, an order that the loops below rely
        // on.
        for (var x = t; x is not null; x = x.parent) chain.Add(x);
        var pos = t.localPosition;
        // The point goes outward one parent at a time: scaled, rotated, then moved. With the
        // "parent scale" case, Leaf's (0, 1, 1) becomes (0, 3, 1) before Mid's rotation is
        // applied.
        for (int i = 1; i < chain.Count; i++) pos = Vector3.Transform(pos * chain[i].localScale, chain[i].localRotation) + chain[i].localPosition;
        var rot = chain[^1].localRotation;
        var scale = chain[^1].localScale;
        var matrix = Local(chain[^1]);
        // Rotation, scale and matrix are built from the root down. Scale is a plain product by
        // component that ignores the rotations between, which is what lossyScale is expected to
        // give.
        for (int i = chain.Count - 2; i >= 0; i--)
        {
            rot = Quaternion.Normalize(rot * chain[i].localRotation);
            scale *= chain[i].localScale;
            matrix = Local(chain[i]) * matrix;
        }
        return (pos, rot, scale, matrix);
    }

    /// <summary>
    /// System.Numerics treats vectors as rows, so the leftmost matrix applies first: scale, then
    /// rotation, then translation. For the same reason a child's matrix stands to the left of its
    /// parent's.
    /// </summary>
    private static Matrix4x4 Local(Transform t) => Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
}
