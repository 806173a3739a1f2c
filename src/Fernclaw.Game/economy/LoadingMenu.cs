using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>The start-up scene's loader: three seconds after the scene opens, loads "MainMenu".</summary>
public class LoadingMenu : Behaviour
{
    /// <summary>The load, once started (the start-up scene's progress bar reads it).</summary>
    public AsyncOperation? Operation;

    protected override void Awake() => Invoke(CallNames.LoadScene, 3f);

    public void LoadScene() => Operation = World.Scenes.LoadSceneAsync(SceneNames.MainMenu);
}
