using System.Text.RegularExpressions;

namespace Kora_Server
{
    /// <summary>Hides the value of every "token" key in a reply before it is logged.</summary>
    public static partial class TokenMask
    {
        public const string Mask = "***";

        [GeneratedRegex("(\"token\"\\s*:\\s*)(\"(?:[^\"\\\\]|\\\\.)*\"?|[^,}\\]\\s]+)", RegexOptions.IgnoreCase)]
        private static partial Regex TokenValue();

        public static string Apply(string text) =>
            string.IsNullOrEmpty(text) ? text : TokenValue().Replace(text, m => m.Groups[1].Value + "\"" + Mask + "\"");
    }
}
