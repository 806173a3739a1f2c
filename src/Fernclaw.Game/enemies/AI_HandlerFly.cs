/*
 * Hands the stage's skin choice, with two materials and three textures, to SkinPainter, which
 * changes nothing when the skin is missing or unknown.
 */
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>Set-up of a flying animal: paints the stage's skin before its first frame.</summary>
public sealed class AI_HandlerFly : Behaviour
{
    public SphereCollider? c;
    public int awarenessArea = 15;
    public LevelSelection? _levelSelection;
    public Material? EnemyMaterial;
    public Material? FeatherMaterial;
    public Texture2D? TextureA;
    public Texture2D? TextureB;
    public Texture2D? TextureC;

    protected override void Start()
    {
        // Has to come first, because the painting reads the skin choice from it.
        _levelSelection = LevelSelection.Of(World);
        CustomizeEnemyTexture();
    }

    public void CustomizeEnemyTexture() =>
        SkinPainter.Paint(_levelSelection?.DinoColor, EnemyMaterial, FeatherMaterial, TextureA, TextureB, TextureC);
}
