using System.Globalization;

namespace Kora_Server
{
    /// <summary>The fields of a form body, in the order they were added.</summary>
    public sealed class ServerForm
    {
        private readonly List<KeyValuePair<string, string>> _fields = new();

        public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

        public ServerForm AddField(string name, string value)
        {
            _fields.Add(new KeyValuePair<string, string>(name, value ?? ""));
            return this;
        }

        public ServerForm AddField(string name, int value) => AddField(name, value.ToString(CultureInfo.InvariantCulture));

        /// <summary>The "application/x-www-form-urlencoded" body, UTF-8.</summary>
        public HttpContent ToContent() => new FormUrlEncodedContent(_fields);
    }
}
