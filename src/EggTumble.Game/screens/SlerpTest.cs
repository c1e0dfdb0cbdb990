using System.Collections;
using System.Numerics;
using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// One flying coin: moves from <see cref="startPosition"/> to <see cref="endPosition"/> in
/// <see cref="timeToTravel"/> seconds on a straight line bent sideways by <see cref="bending"/>
/// at mid-flight, turns to face its direction of travel, and on arrival plays the coin cue, adds
/// <see cref="coinsToAdd"/> to the wallet and removes itself.
///
/// A coin taken away before it lands (its holder hidden, the scene torn down) or still in the air
/// when the game ends credits its coins at once, silently, so that neither a quick Next nor a quit
/// loses part of a reward; a coin pays once however it ends.
/// </summary>
public class SlerpTest : Behaviour
{
    public float oldX, oldY;
    public Vector3 startPosition;
    public Vector3 endPosition;
    public Vector3 bending = new(0, -1, 0);
    public float timeToTravel = 1f;
    public float TimeDecreaseFactor = 1f;
    public int coinsToAdd;

    /// <summary>Largest sideways bend of a small-spread and of a wide flight.</summary>
    public const float SmallSpread = 0.2f, WideSpread = 2.6f;

    private bool paid;
    private WaitForSeconds? stepWait;

    protected override void Start() => timeToTravel *= TimeDecreaseFactor;

    public void StartAnimationProcess(bool pisSpread) => startAnimation(pisSpread);

    public void startAnimation(bool pisSpread)
    {
        var p = transform.position;
        oldX = p.X;
        oldY = p.Y;
        StartCoroutine(MoveToPosition(pisSpread));
    }

    public IEnumerator MoveToPosition(bool isSmallSpread)
    {
        // Until a later frame: by then the start-up has scaled the flight time.
        yield return new WaitForSeconds(TimeDecreaseFactor * 0f);
        float a = isSmallSpread ? SmallSpread : WideSpread;
        float x = Rng.Range(-a, a);
        float y = Rng.Range(-a, a);
        bending = new Vector3(x, y, 0);
        float s = Time.time;
        stepWait ??= new WaitForSeconds(TimeDecreaseFactor * 0.0001f);
        while (true)
        {
            float now = Time.time;
            if (now >= s + timeToTravel)
            {
                Arrive();
                yield break;
            }
            transform.position = PathPoint(startPosition, endPosition, bending, (now - s) / timeToTravel);
            yield return stepWait;
        }
    }

    /// <summary>The point of the flight at share u of its time: the straight line plus the bend × sin(πu) in x and y.</summary>
    public static Vector3 PathPoint(Vector3 start, Vector3 end, Vector3 bend, float u)
    {
        float c = MathUtil.Clamp01(u);
        float w = MathF.Sin(c * MathF.PI);
        var l = start + (end - start) * c;
        return new Vector3(l.X + bend.X * w, l.Y + bend.Y * w, l.Z);
    }

    protected override void Update()
    {
        var p = transform.position;
        float theta = MathF.Atan2(p.Y - oldY, p.X - oldX) * 57.29578f;
        transform.rotation = MathUtil.FromEuler(0, 0, theta);
        oldX = p.X;
        oldY = p.Y;
    }

    private void Arrive()
    {
        if (!paid)
        {
            if (AudioManager.Instance != null) AudioManager.Instance.PlayCoinCollectSound();
            PayUnlanded();
        }
        Destroy(gameObject);
    }

    protected override void OnDisable()
    {
        PayUnlanded();
        Destroy(gameObject);
    }

    private void OnApplicationQuit() => PayUnlanded();

    private void PayUnlanded()
    {
        if (paid) return;
        paid = true;
        if (coinsToAdd != 0) UserProfile.AddCoins(coinsToAdd);
    }
}
