/*
 * Steps a small test world and records when the closed-eye objects switch, to check the timing of
 * the blink routine; the face swap and the list shuffle are tested here too. MakeFace gives pause
 * and step equal lower and upper bounds, which takes the chance out of the times and lets tests
 * name exact moments. Activating the face starts the routine, and Record then steps the world and
 * returns the changes. Burst size and shuffle order stay random, so they are checked by range and
 * coverage over many repeats.
 */
using EggTumble.Engine;
using EggTumble.Game.Tests.LevelObjects;

namespace EggTumble.Game.Tests.Level;

/// <summary>The blink routine and the shuffle on a bare face.</summary>
public sealed class EggFaceTests
{
    private sealed class Face
    {
        public required EggEyeBlinkAnimation Blink;
        public required GameObject Left, Right;
    }

    /// <summary>
    /// The face stays inactive until the caller has it ready, so the routine never starts with half
    /// its fields set. Without counts the component keeps its own default list.
    /// </summary>
    private static Face MakeFace(TestWorld w, float pause, float step, params int[] counts)
    {
        var go = w.Make("Face", active: false);
        var left = w.Make("Left", go.transform, active: false);
        var right = w.Make("Right", go.transform, active: false);
        var blink = go.AddComponent<EggEyeBlinkAnimation>();
        blink.Image_LeftEyeClose = left;
        blink.Image_RightEyeClose = right;
        blink.MinTimeInclude = blink.MaxTimeExclude = pause;
        blink.MinAnimateTime = blink.MaxAnimateTime = step;
        if (counts.Length > 0) blink.ListOfBilnkCount = counts.ToList();
        return new Face { Blink = blink, Left = left, Right = right };
    }

    /// <summary>Game-clock times at which the left eye changed, over <paramref name="seconds"/> of 1/64 s frames (exact in binary).</summary>
    private static List<(double Time, bool Shut)> Record(TestWorld w, Face f, double seconds)
    {
        var changes = new List<(double, bool)>();
        // The state at the call is the baseline, so eyes that are already shut give no entry until
        // they open.
        bool last = f.Left.activeSelf;
        int frames = (int)Math.Round(seconds * 64);
        for (int i = 0; i < frames; i++)
        {
            w.World.Step(1f / 64f);
            Assert.Equal(f.Left.activeSelf, f.Right.activeSelf);
            // The assignment inside the tuple also moves the baseline on, so each change is
            // recorded once.
            if (f.Left.activeSelf != last) changes.Add((Math.Round(w.World.Time.Clock, 4), last = f.Left.activeSelf));
        }
        return changes;
    }

    [Fact]
    public void A_burst_of_two_blinks_shuts_and_opens_both_eyes_a_step_apart_then_pauses_again()
    {
        using var w = new TestWorld(seed: 1);
        var face = MakeFace(w, 0.5f, 0.125f, 2);
        face.Blink.gameObject.SetActive(true);
        // 1.6 s is 102 frames, ending at 1.59375: late enough for the shut at 1.5 and too early
        // for the opening at 1.625.
        var changes = Record(w, face, 1.6);
        // Enabled at 0: shut at 0.5, open 0.625, shut 0.75, open 0.875; the next pause starts at 1.0 (four steps after the burst began).
        Assert.Equal(new[] { (0.5, true), (0.625, false), (0.75, true), (0.875, false), (1.5, true) }, changes.ToArray());
    }

    [Fact]
    public void The_default_counts_give_one_two_or_three_blinks_a_burst()
    {
        using var w = new TestWorld(seed: 7);
        var face = MakeFace(w, 0.05f, 0.01f); // steps of one frame, pauses of four
        face.Blink.gameObject.SetActive(true);
        var changes = Record(w, face, 60);
        // Split the eye changes into bursts by the gaps between them.
        var bursts = new List<int>();
        int shuts = 0;
        for (int i = 0; i < changes.Count; i++)
        {
            if (changes[i].Shut) shuts++;
            // Changes within a burst lie one frame, about 0.016 s, apart, while a pause lasts at
            // least four frames, about 0.063 s; 0.035 falls between the two.
            bool lastOfBurst = i == changes.Count - 1 || changes[i + 1].Time - changes[i].Time > 0.035;
            // A recording that ends with the eyes shut has cut its last burst short, so that burst
            // is not counted.
            if (lastOfBurst && !changes[i].Shut) { bursts.Add(shuts); shuts = 0; }
        }
        // Assert.All passes on an empty list, so the number of bursts is checked first.
        Assert.True(bursts.Count > 100);
        Assert.All(bursts, n => Assert.InRange(n, 1, 3));
        Assert.Equal(new[] { 1, 2, 3 }, bursts.Distinct().Order());
    }

    [Fact]
    public void Disabling_and_enabling_leaves_one_routine_and_an_empty_list_blinks_never()
    {
        using var w = new TestWorld(seed: 1);
        var face = MakeFace(w, 0.5f, 0.125f, 1);
        face.Blink.gameObject.SetActive(true);
        w.Frames(20, 1f / 64f);
        face.Blink.enabled = false;
        face.Blink.enabled = true;
        // Re-enabled at 0.3125: a fresh routine pauses 0.5 s from there; the first one would have shut the eyes at 0.5.
        var changes = Record(w, face, 1.0);
        // The recording ends at 1.3125, before the next shut, which would come at 1.0625 + 0.5 =
        // 1.5625.
        Assert.Equal(new[] { (0.8125, true), (0.9375, false) }, changes.ToArray());

        using var w2 = new TestWorld(seed: 1);
        // With a pause of zero a routine that blinked at all would do so in the first frames, so
        // half a second of recording is enough.
        var none = MakeFace(w2, 0f, 0.125f);
        none.Blink.ListOfBilnkCount.Clear();
        none.Blink.gameObject.SetActive(true);
        Assert.Empty(Record(w2, none, 0.5));
    }

    [Fact]
    public void A_burst_of_zero_blinks_hands_over_to_the_next_pause_at_once()
    {
        using var w = new TestWorld(seed: 1);
        var face = MakeFace(w, 0.5f, 0.125f, 0);
        face.Blink.gameObject.SetActive(true);
        // The zero burst at 0.5 starts the next pause right there; from then on bursts have one blink.
        w.Frames(48, 1f / 64f);
        // 48 frames are 0.75 s, which lies inside the pause from 0.5 to 1.0, so the new list is in
        // place before the next burst picks its count.
        face.Blink.ListOfBilnkCount = new List<int> { 1 };
        var changes = Record(w, face, 0.5);
        Assert.Equal(new[] { (1.0, true), (1.125, false) }, changes.ToArray());
    }

    [Fact]
    public void Happy_and_sad_faces_take_turns()
    {
        using var w = new TestWorld(seed: 1);
        var face = MakeFace(w, 5f, 0.1f);
        face.Blink.Obj_HappyFace = w.Make("Happy", face.Blink.transform);
        face.Blink.Obj_SadFace = w.Make("Sad", face.Blink.transform, active: false);
        face.Blink.SetSadFace();
        Assert.Equal((false, true), (face.Blink.Obj_HappyFace.activeSelf, face.Blink.Obj_SadFace.activeSelf));
        // Asking twice for the sad face must not toggle it back.
        face.Blink.SetSadFace();
        face.Blink.SetHappyFace();
        Assert.Equal((true, false), (face.Blink.Obj_HappyFace.activeSelf, face.Blink.Obj_SadFace.activeSelf));
    }

    [Fact]
    public void The_shuffle_reorders_in_place_and_leaves_short_lists_alone()
    {
        using var w = new TestWorld(seed: 3);
        var one = new List<int> { 4 };
        ShuffleList.Shuffle(one);
        Assert.Equal(new[] { 4 }, one);
        ShuffleList.Shuffle(new List<string>());

        var seen = new HashSet<string>();
        var list = new List<int> { 1, 2, 3 };
        // Each round goes on from the order the last one left. The sorted comparison shows that no
        // element is lost or doubled, and three elements have 3 × 2 × 1 = 6 orders, all of which
        // must turn up.
        for (int i = 0; i < 300; i++)
        {
            ShuffleList.Shuffle(list);
            Assert.Equal(new[] { 1, 2, 3 }, list.Order());
            seen.Add(string.Join(",", list));
        }
        Assert.Equal(6, seen.Count);
    }
}
