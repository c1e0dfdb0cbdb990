using System.Collections;
using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// The egg's face: shows the happy or the sad face on request, and while enabled blinks in bursts
/// (a random pause, then a shuffled number of blinks at a random pace, then again).
/// </summary>
public class EggEyeBlinkAnimation : Behaviour
{
    public GameObject? Image_LeftEyeClose;
    public GameObject? Image_RightEyeClose;
    public GameObject? Obj_HappyFace;
    public GameObject? Obj_SadFace;

    /// <summary>Lowest pause before a burst, seconds.</summary>
    public float MinTimeInclude;

    /// <summary>Highest pause before a burst, seconds (reachable).</summary>
    public float MaxTimeExclude;

    /// <summary>Lowest duration of one eye step, seconds.</summary>
    public float MinAnimateTime;

    /// <summary>Highest duration of one eye step, seconds.</summary>
    public float MaxAnimateTime;

    /// <summary>The possible numbers of blinks in a burst.</summary>
    public List<int> ListOfBilnkCount = new() { 1, 2, 3 };

    protected override void OnEnable() => StartCoroutine(StartEyeBlinkAnimation());

    protected override void OnDisable() => StopAllCoroutines();

    /// <summary>Starts one more blink routine beside any other; available for binding.</summary>
    public void StartEyeAnimation() => StartCoroutine(StartEyeBlinkAnimation());

    // One wait, yielded again and again: a blinking face allocates nothing.
    private readonly WaitForSeconds wait = new(0f);

    /// <summary>Bursts, one after another: pause, blink n times, pause again.</summary>
    public IEnumerator StartEyeBlinkAnimation()
    {
        // A loop rather than a fresh routine per burst: the routine is queued again at the very
        // moment a fresh one would be, so every burst keeps its time and its draws.
        while (true)
        {
            yield return wait.For(Rng.Range(MinTimeInclude, MaxTimeExclude));
            ShuffleList.Shuffle(ListOfBilnkCount);
            // An empty list gives no blinks: the face just waits for the next pause. Every burst starts
            // with a pause, so going round at once never spins within a frame.
            int blinks = ListOfBilnkCount.Count > 0 ? ListOfBilnkCount[0] : 0;
            float step = Rng.Range(MinAnimateTime, MaxAnimateTime);
            for (int i = 0; i < 2 * blinks; i++)
            {
                ToggleEyes();
                yield return wait.For(step);
            }
        }
    }

    private void ToggleEyes()
    {
        if (Image_LeftEyeClose != null && Image_LeftEyeClose.activeSelf)
        {
            Image_LeftEyeClose.SetActive(false);
            Image_RightEyeClose?.SetActive(false);
        }
        else
        {
            Image_LeftEyeClose?.SetActive(true);
            Image_RightEyeClose?.SetActive(true);
        }
    }

    public void SetHappyFace()
    {
        Obj_HappyFace?.SetActive(true);
        Obj_SadFace?.SetActive(false);
    }

    public void SetSadFace()
    {
        Obj_SadFace?.SetActive(true);
        Obj_HappyFace?.SetActive(false);
    }
}
