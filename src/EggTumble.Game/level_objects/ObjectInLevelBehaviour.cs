using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// A destroyable block: highlighted while pressed; a press and release on the same block removes
/// it with a shatter effect, releases the egg and plays the block cue.
/// </summary>
public class ObjectInLevelBehaviour : Behaviour
{
    /// <summary>The renderer whose material is swapped; authored for blocks made of primitive shapes.</summary>
    public MeshRenderer? myRenderer;

    public Material? objMat_Normal;
    public Material? objMat_Selected;

    /// <summary>The shatter effect spawned when the block goes.</summary>
    public Prefab? obj_ShatterParticle;

    /// <summary>True when the block is made of child primitive colliders.</summary>
    public bool isMadeWithPremitiveShapes;

    protected override void Start()
    {
        if (!isMadeWithPremitiveShapes && GetComponent<MeshRenderer>() is { } own) myRenderer = own;
    }

    private void OnMouseDown()
    {
        if (!UserProfile.GameStarted) return;
        SetMaterial(objMat_Selected);
        GameManagerCustom.Instance!.downObjectName = gameObject.name;
        GameManagerCustom.Instance.turnOnEggPhysics();
    }

    private void OnMouseUp()
    {
        if (!UserProfile.GameStarted) return;
        SetMaterial(objMat_Normal);
    }

    private void OnMouseUpAsButton()
    {
        if (!UserProfile.GameStarted) return;
        var at = transform.position;
        gameObject.SetActive(false);
        if (obj_ShatterParticle != null) Instantiate(obj_ShatterParticle, at, System.Numerics.Quaternion.Identity);
        GameManagerCustom.Instance!.turnOnEggPhysics();
        AudioManager.Instance!.PlayDistroyableObjectSound();
    }

    private void SetMaterial(Material? material)
    {
        if (myRenderer != null && material != null) myRenderer.material = material;
    }
}
