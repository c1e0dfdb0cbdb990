/*
 * Hands two readers to the content system at module load: one builds an AnimatorController from a
 * file's text, the other an AnimationCurve from a JSON value. ReadCurve settles which of the two
 * curve forms it has, then checks each key before storing it. Bad input throws through r.Fail with
 * the site, so no partly read curve gets out.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace EggTumble.Engine;

/// <summary>
/// Teaches the content loader the animation kinds when the engine loads: controller files
/// (<c>.controller.json</c>) and curve fields, written as a list of keys
/// ([time, value] or [time, value, inTangent, outTangent]) or as {"keys": [...], "preWrap", "postWrap"}.
/// </summary>
internal static class AnimationContent
{
#pragma warning disable CA2255 // content kinds must be known before any content is read; a module initializer runs once
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        ContentLibrary.RegisterLoader(new[] { ".controller.json" }, (lib, path, file) => AnimatorController.Read(path, File.ReadAllText(file)));
        ValueReader.Register(typeof(AnimationCurve), static (r, v, at) => ReadCurve(r, v, at));
    }

    private static AnimationCurve ReadCurve(ValueReader r, JsonElement v, ValueSite at)
    {
        JsonElement keys = v;
        WrapMode pre = WrapMode.Clamp, post = WrapMode.Clamp;
        if (v.ValueKind == JsonValueKind.Object)
        {
            if (!v.TryGetProperty("keys", out keys)) throw r.Fail(at, "a curve needs \"keys\"");
            if (v.TryGetProperty("preWrap", out var pw)) pre = (WrapMode)r.ReadPart(typeof(WrapMode), pw, at.Part(".preWrap"))!;
            if (v.TryGetProperty("postWrap", out var po)) post = (WrapMode)r.ReadPart(typeof(WrapMode), po, at.Part(".postWrap"))!;
        }
        if (keys.ValueKind != JsonValueKind.Array) throw r.Fail(at, "curve keys are a list of [time, value, inTangent, outTangent]");
        var list = new Keyframe[keys.GetArrayLength()];
        int n = 0;
        var f = new float[4];
        foreach (var k in keys.EnumerateArray())
        {
            // Anything but an array counts as 0 numbers and fails like a key of 1 or 3.
            int count = k.ValueKind == JsonValueKind.Array ? k.GetArrayLength() : 0;
            bool good = count is 2 or 4;
            for (int i = 0; good && i < count; i++)
            {
                var e = k[i];
                // NaN marks a non-number, so the finite check rejects it along with numbers too
                // large for a float, such as 1e39.
                f[i] = e.ValueKind == JsonValueKind.Number ? e.GetSingle() : float.NaN;
                good = float.IsFinite(f[i]);
            }
            if (!good) throw r.Fail(at, $"bad curve key {ValueReader.Short(k)}: [time, value] or [time, value, inTangent, outTangent]");
            // The buffer is reused: after [0, 1, 2, 2], key [1, 5] still has 2 and 2 in the last
            // slots, so the count picks the constructor.
            list[n++] = count == 2 ? new Keyframe(f[0], f[1]) : new Keyframe(f[0], f[1], f[2], f[3]);
        }
        // The constructor sorts by time, so keys may come in any order; an empty list evaluates to
        // 0.
        return new AnimationCurve(list) { preWrapMode = pre, postWrapMode = post };
    }
}
