using System.Numerics;

namespace EggTumble.Engine;

/// <summary>
/// A one-off burst of small cubes: on start, <see cref="count"/> pieces fly out from the object's
/// position in random directions, fall under gravity, fade out over <see cref="lifetime"/> seconds,
/// and then the object destroys itself.
/// </summary>
public sealed class ParticleBurst : Behaviour
{
    public int count = 16;
    public Color color = Color.white;
    /// <summary>Starting speed of each piece, in units per second (each piece gets 50–100 % of it).</summary>
    public float speed = 4f;
    /// <summary>Edge length of a piece.</summary>
    public float size = 0.12f;
    /// <summary>Seconds until the pieces have faded and the object is destroyed.</summary>
    public float lifetime = 1f;
    public float gravity = 9.81f;

    /// <summary>One flying piece.</summary>
    public struct Piece
    {
        public Vector3 position;
        public Vector3 velocity;
        public Quaternion rotation;
        public Vector3 spin;
    }

    private Piece[] pieces = Array.Empty<Piece>();
    private float age;
    private bool finished;

    public IReadOnlyList<Piece> Pieces => pieces;

    /// <summary>0 at the burst, 1 when the pieces are gone.</summary>
    public float Progress => lifetime <= 0f ? 1f : MathUtil.Clamp01(age / lifetime);

    /// <summary>The colour of the pieces now (alpha fades to zero).</summary>
    public Color CurrentColor => color.WithAlpha(color.a * (1f - Progress));

    protected override void Start()
    {
        pieces = new Piece[Math.Max(0, count)];
        var origin = transform.position;
        for (int i = 0; i < pieces.Length; i++)
        {
            var dir = new Vector3(Rng.Range(-1f, 1f), Rng.Range(0.2f, 1f), Rng.Range(-1f, 1f));
            if (dir.LengthSquared() < 1e-6f) dir = Vector3.UnitY;
            pieces[i] = new Piece
            {
                position = origin,
                velocity = Vector3.Normalize(dir) * speed * Rng.Range(0.5f, 1f),
                rotation = Quaternion.Identity,
                spin = new Vector3(Rng.Range(-6f, 6f), Rng.Range(-6f, 6f), Rng.Range(-6f, 6f)),
            };
        }
    }

    protected override void Update()
    {
        if (finished) return;
        float dt = Time.deltaTime;
        age += dt;
        for (int i = 0; i < pieces.Length; i++)
        {
            ref var p = ref pieces[i];
            p.velocity.Y -= gravity * dt;
            p.position += p.velocity * dt;
            p.rotation = Quaternion.Normalize(p.rotation * Quaternion.CreateFromYawPitchRoll(p.spin.Y * dt, p.spin.X * dt, p.spin.Z * dt));
        }
        if (age >= lifetime)
        {
            finished = true;
            Destroy(gameObject);
        }
    }
}
