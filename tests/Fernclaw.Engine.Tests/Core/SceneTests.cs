/*
 * Covers scene loading: when the swap happens, what survives it, how failures are reported and who
 * owns templates. A scene is registered with a build function, or as a SceneDefinition whose
 * preparation runs on a worker thread and hands its result to the build. A load is requested first
 * and carried out at the end of a later or the same World.Step, so the tests step before they
 * look. Objects marked with DontDestroyOnLoad and templates owned by the world stay; the rest goes
 * with its scene.
 */
using System.Collections;
using Fernclaw.Engine;

namespace Fernclaw.Engine.Tests.Core;

public class SceneTests
{
    sealed class Loader : Behaviour
    {
        public List<string> Steps = new();
        public IEnumerator Load(string scene)
        {
            var op = World.Scenes.LoadSceneAsync(scene);
            Steps.Add($"requested {op.Progress}");
            // The operation itself can be waited for. The routine outlives the swap because its
            // host object is kept alive.
            yield return op;
            Steps.Add($"loaded {World.Scenes.ActiveSceneName} {op.Progress}");
            yield return new WaitForSeconds(1.5f);
            Steps.Add("after wait");
        }
    }

    [Fact]
    public void A_load_replaces_the_scene_at_the_end_of_a_frame_and_keeps_kept_alive_objects()
    {
        var t = new TestWorld();
        t.World.Scenes.Register("MainMenu", w => w.CreateObject("Backdrop"));
        // The string returned by the preparation arrives as data, so the object becomes "Terrain
        // 600x600".
        t.World.Scenes.Register(new SceneDefinition("Forest", (w, data) => w.CreateObject("Terrain " + data), () => "600x600"));
        t.World.Scenes.LoadScene("MainMenu");
        t.World.Step(0.1f);
        var shell = t.World.CreateObject("UIManager");
        var loader = shell.AddComponent<Loader>();
        // Without this the shell would go with MainMenu, and its routine would end before it could
        // log the load.
        t.World.DontDestroyOnLoad(shell);
        var backdrop = t.World.Find("Backdrop")!;

        loader.StartCoroutine(loader.Load("Forest"));
        // the scene is prepared on a worker thread: give a busy machine its time
        var until = DateTime.UtcNow.AddSeconds(10);
        // The deadline turns a load that never finishes into a failed assertion below instead of
        // an endless loop.
        while (t.World.Scenes.ActiveSceneName != "Forest" && DateTime.UtcNow < until)
        {
            Thread.Sleep(1);
            t.World.Step(0.01f);
        }
        Assert.Equal("Forest", t.World.Scenes.ActiveSceneName);
        Assert.True(backdrop == null);
        Assert.NotNull(t.World.Find("Terrain 600x600"));
        Assert.Same(shell, t.World.Find("UIManager"));
        // The loop ends right after the step that swapped the scene, so no frame has yet added to
        // this clock.
        Assert.Equal(0f, t.World.Time.TimeSinceLevelLoad);
        // Twenty frames give 2 s, enough for the 1.5 s wait that began after the load.
        t.Frames(20);
        Assert.Equal(["requested 0", "loaded Forest 1", "after wait"], loader.Steps);
    }

    // A run of fixed steps plays the same frames whatever the worker's speed: the load is in
    // place at the end of the frame it was asked in, a slow preparation or a failed one alike.
    [Theory]
    [InlineData(0, false)]
    [InlineData(300, false)]
    [InlineData(300, true)]
    public void A_world_that_waits_for_preparations_loads_in_the_frame_it_was_asked(int prepareMs, bool fails)
    {
        var t = new TestWorld();
        // Makes the step block until the preparation has ended, so a single step is enough even
        // for the 300 ms cases.
        t.World.Scenes.WaitForPreparation = true;
        t.World.Scenes.Register(new SceneDefinition("Forest", (w, data) => w.CreateObject("Terrain " + data), () =>
        {
            Thread.Sleep(prepareMs);
            return fails ? throw new InvalidDataException("no heights") : "600x600";
        }));
        var op = t.World.Scenes.LoadSceneAsync("Forest");
        t.World.Step(1f / 60);
        // IsDone is true for a failed load as well; Failed tells the two outcomes apart.
        Assert.True(op.IsDone);
        Assert.Equal(fails, op.Failed);
        Assert.Equal(fails ? "" : "Forest", t.World.Scenes.ActiveSceneName);
        if (fails) Assert.Contains(t.Log.Errors, e => e.Contains("no heights"));
    }

    [Fact]
    public void An_unknown_scene_is_refused_and_the_current_scene_stays()
    {
        var t = new TestWorld();
        t.World.Scenes.Register("MainMenu", w => w.CreateObject("Backdrop"));
        t.World.Scenes.LoadScene("MainMenu");
        t.World.Step(0.1f);
        var op = t.World.Scenes.LoadSceneAsync("Moon");
        t.World.Step(0.1f);
        // A waiting caller must not hang on a name that does not exist, so the operation ends as
        // done and failed.
        Assert.True(op.IsDone && op.Failed);
        Assert.Equal("MainMenu", t.World.Scenes.ActiveSceneName);
        Assert.NotNull(t.World.Find("Backdrop"));
        Assert.Contains(t.Log.Errors, e => e.Contains("Moon"));
    }

    [Fact]
    public void Templates_of_a_scene_go_with_it()
    {
        var t = new TestWorld();
        GameObject? template = null;
        // The build function passes its template out through the captured variable, so the test
        // can watch it after the scene is gone.
        t.World.Scenes.Register("Desert", w => template = w.CreateTemplate("Raptor"));
        t.World.Scenes.Register("MainMenu", w => w.CreateObject("Backdrop"));
        t.World.Scenes.LoadScene("Desert");
        t.World.Step(0.1f);
        Assert.False(template == null);
        t.World.Scenes.LoadScene("MainMenu");
        t.World.Step(0.1f);
        Assert.True(template == null);
    }

    sealed class Effects(World w)
    {
        public GameObject Tracer { get; } = w.CreateTemplate("Tracer");
        /// <summary>
        /// Despite its name this holds the "Case" template: the "Shell" object is created as its
        /// child, and Parent leads back up to it. A clone of it therefore has one child.
        /// </summary>
        public GameObject Shell { get; } = w.CreateObject("Shell", w.CreateTemplate("Case").Transform).Transform.Parent!.GameObject;
    }

    [Fact]
    public void Templates_of_the_world_outlive_every_scene_and_a_scene_template_is_gone_with_its_scene()
    {
        var t = new TestWorld();
        t.World.Scenes.Register("A", _ => { });
        t.World.Scenes.Register("B", _ => { });
        t.World.Scenes.LoadScene("A");
        t.World.Step(0.1f);
        // Made outside any build function, but with no owner given it still belongs to the active
        // scene A.
        var ofScene = t.World.CreateTemplate("Mark");
        var ofWorld = t.World.CreateTemplate("Animal", TemplateOwner.World);
        // Whatever the world's own table makes is the world's, without saying so.
        var effects = t.World.Services.GetOrAdd(t.World, static w => new Effects(w));

        t.World.Scenes.LoadScene("B");
        t.World.Step(0.1f);

        // The same instance comes back after the swap, so the factory did not run again and its
        // templates are the ones made under scene A.
        Assert.Same(effects, t.World.Services.GetOrAdd(t.World, static w => new Effects(w)));
        foreach (var kept in new[] { ofWorld, effects.Tracer, effects.Shell })
        {
            var clone = t.World.Instantiate(kept);
            // A clone is active straight away, without a call to SetActive.
            Assert.True(clone.ActiveInHierarchy, kept.Name);
        }
        Assert.Equal(1, t.World.Instantiate(effects.Shell).Transform.ChildCount);
        // Cloning a template whose scene is gone fails loudly, and the message names the template
        // and the reason.
        var e = Assert.Throws<ArgumentException>(() => t.World.Instantiate(ofScene));
        Assert.Contains("'Mark'", e.Message);
        Assert.Contains("unloaded", e.Message);
    }
}
