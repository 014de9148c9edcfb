/*
 * Turns a click into a delayed scene change through SceneLoadManager, raising an event beforehand.
 */
using Kora.Engine.Core;
using Kora.Engine.Events;
using Kora.Engine.UI;
using Kora_Utils;

/// <summary>A button that goes to a configured scene.</summary>
public class UI_OnClick_GoToScene : Component
{
    public string sceneName = "";
    public float delayBeforeGoToScene = 0.3f;
    public string backScene = "";
    public bool overrideBackScene = true;
    public Button? button;
    public bool blockedButton;
    public GameEvent? OnBeforeSceneChanges;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        button?.onClick.AddListener(onClickGoToScene);
    }

    public void onClickGoToScene()
    {
        if (blockedButton) return;
        // Set before the event and the delay, so a second click in that time cannot queue another
        // scene change.
        blockedButton = true;
        OnBeforeSceneChanges?.Invoke();
        // The fields are read when the delay ends, so a handler of the event above can still
        // change the target scene.
        Invoke(() => SceneLoadManager.Instance?.GoToScene(sceneName, 0, backScene, overrideBackScene), delayBeforeGoToScene);
    }
}
