using Kora.Engine.Core;
using Kora.Engine.Platform;
using Kora.Engine.UI;
using Kora_Language;

/// <summary>A button that opens a web page.</summary>
public class UI_Button_GoToUrl : Component
{
    public string url = "";
    public Text? txtButton;
    public LocalizedTextsDefinitions buttonLabelDefinition;
    public bool blockedButtons;

    // Hidden before its action ran, the button would otherwise stay dead when it is shown again.
    protected override void OnDisable() => blockedButtons = false;

    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(OnClick);

    protected override void Start()
    {
        if (txtButton != null && LanguageManager.Instance != null)
            txtButton.Value = LanguageManager.Instance.GetTranslationForTextDefinition(buttonLabelDefinition).ToUpperInvariant();
    }

    public void OnClick()
    {
        if (blockedButtons) return;
        blockedButtons = true;
        Invoke(() =>
        {
            Platform.Current.UrlOpener.Open(url);
            blockedButtons = false;
        }, 0.3);
    }
}
