using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// The level's egg: its face follows its contact state (happy while touching, sad in the air), a
/// velocity reducer stops it dead, the failure volume breaks it and the completion volume wins
/// the level.
/// </summary>
public class EggBehaviour : Behaviour
{
    public const string VelocityReducerName = "Cube_VelocityReduce";
    public const string FailedTriggerName = "Cube_LevelFailedTrigger";
    public const string CompleteTriggerName = "Cube_LevelCompleteTrigger";

    public Rigidbody? rb;

    /// <summary>The break effect spawned in the failure volume.</summary>
    public Prefab? obj_DestroyParticle;

    /// <summary>Set by every contact report of a step, read and cleared at the start of the next.</summary>
    public bool touching;

    public EggEyeBlinkAnimation? script_EggEyeBlinkAnimation;

    protected override void OnEnable() => script_EggEyeBlinkAnimation?.SetHappyFace();

    protected override void FixedUpdate()
    {
        if (UserProfile.GameStarted && rb != null && !rb.isKinematic && script_EggEyeBlinkAnimation != null)
        {
            if (touching) script_EggEyeBlinkAnimation.SetHappyFace();
            else script_EggEyeBlinkAnimation.SetSadFace();
        }
        touching = false;
    }

    private void OnCollisionEnter(Collision collision) => touching = true;

    private void OnCollisionStay(Collision collision) => touching = true;

    private void OnTriggerEnter(Collider other)
    {
        string name = other.gameObject.name;
        if (name == VelocityReducerName)
        {
            Log.Info("Triggred with Velocity Reducer!!");
            if (rb != null)
            {
                rb.velocity = System.Numerics.Vector3.Zero;
                rb.angularVelocity = System.Numerics.Vector3.Zero;
            }
        }
        if (name == FailedTriggerName)
        {
            var at = transform.position;
            gameObject.SetActive(false);
            if (obj_DestroyParticle != null)
            {
                var effect = Instantiate(obj_DestroyParticle);
                effect.transform.position = at;
            }
            GameManagerCustom.Instance!.LevelFailedProcess();
            AudioManager.Instance!.MediumVibrate();
        }
        if (name == CompleteTriggerName)
        {
            gameObject.SetActive(false);
            GameManagerCustom.Instance!.LevelCompleteProcess();
            AudioManager.Instance!.PositiveSoundPlay();
        }
    }
}
