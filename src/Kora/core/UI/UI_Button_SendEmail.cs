using Kora.Engine.Core;
using Kora.Engine.Platform;
using Kora.Engine.UI;
using Kora_Language;

/// <summary>A button that opens a new e-mail to the support address.</summary>
public class UI_Button_SendEmail : Component
{
    public string emailAddress = "";
    public string emailSubject = "";
    public Text? txtSupport;
    public Text? txtEmail;
    public bool blockedButtons;

    // Hidden before its action ran, the button would otherwise stay dead when it is shown again.
    protected override void OnDisable() => blockedButtons = false;

    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(OnClickSendEmail);

    protected override void Start()
    {
        if (txtSupport != null && LanguageManager.Instance != null)
            txtSupport.Value = LanguageManager.Instance.GetTranslationForTextDefinition(LocalizedTextsDefinitions.VARIOS_ATENCION_USUARIO);
        if (txtEmail != null) txtEmail.Value = emailAddress;
    }

    /// <summary>The address handed to the system: the subject escaped, with spaces as %20.</summary>
    public static string BuildMailto(string address, string subject) =>
        "mailto:" + address + "?subject=" + Uri.EscapeDataString(subject).Replace("+", "%20");

    public void OnClickSendEmail()
    {
        if (blockedButtons) return;
        blockedButtons = true;
        Invoke(() =>
        {
            Platform.Current.UrlOpener.Open(BuildMailto(emailAddress, emailSubject));
            blockedButtons = false;
        }, 0.3);
    }
}
