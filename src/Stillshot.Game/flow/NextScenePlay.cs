using Stillshot.Platform;

namespace Stillshot.Game;

/// <summary>
/// Moves the program to another scene: <see cref="SceneName"/> one second of game time after this scene starts, or
/// through the <see cref="ChangeScene"/> sequence, which loads a scene additively and hands over to it.
/// </summary>
public class NextScenePlay : Behaviour
{
    public string SceneName = "";

    protected override void OnFirstFrame() => Invoke(nameof(GotoNextScene), 1f);

    void GotoNextScene()
    {
        if (!KnowsScene(SceneName)) return;
        Engine.Scenes.Load(SceneName);
    }

    /// <summary>The handover as a timed sequence; whoever starts it runs it.</summary>
    public IEnumerator<Wait> ChangeScene(string sceneName)
    {
        if (!KnowsScene(sceneName)) yield break;
        var oldScene = Engine.Scenes.ActiveScene;
        var oldCamera = Camera.Main(Engine);
        if (oldCamera != null) oldCamera.SceneObject.Tag = Tags.Untagged;
        var load = Engine.Scenes.LoadAsync(sceneName, additive: true);
        // This component usually lives in the old scene and goes with it below; the load then finishes the handover itself.
        load.ActivateWhenDone = true;
        while (load.Progress < 0.9f) yield return Wait.Frame;

        var listener = FindListener();
        if (listener != null) listener.Enabled = false;
        oldCamera?.SceneObject.SetActive(false);
        var roots = oldScene.RootObjects;
        for (int i = 0; i < roots.Count; i++) roots[i].Destroy();

        while (!load.IsDone) yield return Wait.Frame;
        var loaded = Engine.Scenes.GetScene(sceneName);
        if (loaded != null) Engine.Scenes.SetActiveScene(loaded);
    }

    AudioListener? FindListener()
    {
        var scenes = Engine.Scenes.Loaded;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootObjects;
            for (int i = 0; i < roots.Count; i++)
            {
                var l = roots[i].GetComponentInChildren<AudioListener>();
                if (l != null) return l;
            }
        }
        return null;
    }

    // A scene name that names nothing is scene data gone wrong: say so once and stay put rather than throw.
    bool KnowsScene(string name)
    {
        if (Engine.Scenes.IsRegistered(name)) return true;
        Engine.Log.Warn($"no scene named '{name}' to switch to; staying in '{Engine.Scenes.ActiveScene.Name}'");
        return false;
    }
}
