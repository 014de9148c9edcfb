namespace Kora_Content
{
    /// <summary>One problem of authored content: where it is (file, record, field) and what is wrong.</summary>
    public sealed record ContentError(string File, string RecordId, string Field, string Message)
    {
        public override string ToString() =>
            $"{File}: {(RecordId.Length > 0 ? RecordId : "(no id)")}: {(Field.Length > 0 ? Field : "-")}: {Message}";
    }
}
