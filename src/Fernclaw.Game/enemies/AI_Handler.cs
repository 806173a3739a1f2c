using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// Set-up of a ground animal, before its first frame: paints the stage's skin, adds the
/// awareness sphere whose trigger contacts carry the brains' reach and escape rules, moves the
/// animal onto the layer "Name" and enables the brain of the stage's movement type.
/// </summary>
public sealed class AI_Handler : Behaviour
{
    public GameObject? Walking_waypointManager;
    public GameObject? Running_waypointManager;
    public SphereCollider? c;
    public int awarenessArea = 15;
    public AI? _ai1;
    public AI2? _ai2;
    public LevelSelection? _levelSelection;
    public Material? EnemyMaterial;
    public Material? FeatherMaterial;
    public Texture2D? TextureA;
    public Texture2D? TextureB;
    public Texture2D? TextureC;

    protected override void Start()
    {
        _levelSelection = LevelSelection.Of(World);
        _ai1 = GetComponent<AI>();
        _ai2 = GetComponent<AI2>();
        Walking_waypointManager = World.Find(GameTags.WalkingWayPoint);
        Running_waypointManager = World.Find(GameTags.RunningWayPoint);
        // An animal back from its pool still has the sphere it added the first time, switched off.
        c = GetComponent<SphereCollider>() ?? GameObject.AddComponent<SphereCollider>();
        c.Enabled = true;
        c.IsTrigger = true;
        c.Radius = awarenessArea;
        int layer = Layers.NameToLayer(GameLayers.NameLayerName);
        if (layer >= 0) GameObject.Layer = layer;
        CustomizeEnemyTexture();
        ActivateAi();
    }

    public void CustomizeEnemyTexture() =>
        SkinPainter.Paint(_levelSelection?.DinoColor, EnemyMaterial, FeatherMaterial, TextureA, TextureB, TextureC);

    /// <summary>
    /// For an animal a wave pool makes ahead: its awareness sphere is added now, switched off,
    /// so the first Start takes it (as every later one does) instead of allocating one mid-hunt.
    /// </summary>
    public static void PrepareAhead(GameObject animal)
    {
        if (animal.GetComponent<AI_Handler>() is null || animal.GetComponent<SphereCollider>() is not null) return;
        animal.AddComponent<SphereCollider>().Enabled = false;
    }

    public void ActivateAi()
    {
        switch (_levelSelection?.AiType)
        {
            case StageValues.Standing:
                SetBrains(true, null);
                break;
            case StageValues.Running:
                SetBrains(false, Running_waypointManager);
                break;
            case StageValues.Walking:
                SetBrains(false, Walking_waypointManager);
                break;
        }
    }

    void SetBrains(bool standing, GameObject? waypoints)
    {
        if (_ai1 is not null) _ai1.Enabled = standing;
        if (_ai2 is null) return;
        _ai2.Enabled = !standing;
        if (!standing) _ai2.myPathBuilder = waypoints?.GetComponent<PathBuilder_Wend>();
    }
}

/// <summary>The skin choice shared by the ground and flying set-ups.</summary>
internal static class SkinPainter
{
    /// <summary>Puts the texture of skin "A", "B" or "C" on the body (and feather) material; any other value changes nothing.</summary>
    public static void Paint(string? skin, Material? body, Material? feathers, Texture2D? a, Texture2D? b, Texture2D? c)
    {
        Texture2D? chosen;
        switch (skin)
        {
            case StageValues.SkinA: chosen = a; break;
            case StageValues.SkinB: chosen = b; break;
            case StageValues.SkinC: chosen = c; break;
            default: return;
        }
        if (body is not null) body.MainTexture = chosen;
        if (feathers is not null) feathers.MainTexture = chosen;
    }
}
