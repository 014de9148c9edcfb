/*
 * Defines the settings that can be overridden, one row each, with the names they go by and the
 * code that stores a text value. CommandLine.Parse matches on Flag and files the text under Key;
 * SettingsLoader.Load then looks up Environment and Key and calls Apply. Values that need
 * converting are parsed inside Apply, so environment variables and flags obey the same rules.
 */
using System.Globalization;

namespace Kora.Desktop.Settings;

/// <summary>One per-build setting: its key in appsettings.json, the environment variable and the flag that override it.</summary>
public sealed record SettingSource(string Key, string Environment, string Flag, Action<KoraSettings, string> Apply);

public static class SettingsTable
{
    /// <summary>
    /// Rows touch separate properties, so their order does not affect the result. The directory
    /// rows make paths absolute against the current working directory.
    /// </summary>
    public static readonly IReadOnlyList<SettingSource> All = new SettingSource[]
    {
        new("urlAPI", "KORA_API", "--api", (s, v) => s.urlAPI = v),
        new("projectId", "KORA_PROJECT_ID", "--project-id", (s, v) => s.projectId = v),
        new("timeOut", "KORA_TIMEOUT", "--timeout", (s, v) => s.timeOut = Seconds(v)),
        new("version", "KORA_VERSION", "--app-version", (s, v) => s.version = v),
        new("privacyPolicyUrl", "KORA_PRIVACY_URL", "--privacy-url", (s, v) => s.privacyPolicyUrl = v),
        new("helpUrl", "KORA_HELP_URL", "--help-url", (s, v) => s.helpUrl = v),
        new("changePasswordUrl", "KORA_CHANGE_PASSWORD_URL", "--change-password-url", (s, v) => s.changePasswordUrl = v),
        new("supportEmail", "KORA_SUPPORT_EMAIL", "--support-email", (s, v) => s.supportEmail = v),
        new("supportEmailSubject", "KORA_SUPPORT_EMAIL_SUBJECT", "--support-email-subject", (s, v) => s.supportEmailSubject = v),
        new("contentSource", "KORA_CONTENT", "--content", (s, v) => s.contentSource = v),
        new("DataDirectory", "KORA_DATA_DIR", "--data-dir", (s, v) => s.DataDirectory = Path.GetFullPath(v)),
        new("ContentPackDirectory", "KORA_CONTENT_PACK", "--content-pack", (s, v) => s.ContentPackDirectory = Path.GetFullPath(v)),
        new("developmentBuild", "KORA_DEV", "--dev", (s, v) => s.developmentBuild = Flag(v)),
    };

    /// <summary>
    /// Case and surrounding spaces are ignored, so " ON " gives true, while "2" throws.
    /// </summary>
    private static bool Flag(string v) => v.Trim().ToLowerInvariant() switch
    {
        "1" or "true" or "yes" or "on" => true,
        "0" or "false" or "no" or "off" or "" => false,
        _ => throw new UsageException($"developmentBuild must be true or false, not \"{v}\""),
    };

    /// <summary>
    /// The invariant culture keeps parsing the same on every machine. " 30 " and "+30" both give
    /// 30; "0", "-5" and "1.5" throw.
    /// </summary>
    private static int Seconds(string v) =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new UsageException($"timeOut must be a whole number of seconds above 0, not \"{v}\"");
}
