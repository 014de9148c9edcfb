namespace Kora_Server
{
    /// <summary>What went wrong in one request: a code and a text.</summary>
    public sealed class ServerErrorData
    {
        public int code;
        public string message;

        public ServerErrorData(int code, string message)
        {
            this.code = code;
            this.message = message ?? "";
        }

        public override string ToString() => $"({code}, {message})";
    }

    /// <summary>The outcome of one transport routine: the reply body, or the transport error.</summary>
    public sealed class ServerResponseDataRAW
    {
        public string data = "";
        public ServerErrorData? errorData;

        public bool HasErrors() => errorData != null;
    }

    /// <summary>Base of every response record handed to an operation's callback.</summary>
    public class ServerResponse
    {
        public ServerResponseStatus Status { get; set; } = ServerResponseStatus.SUCCESS;
        public ServerErrorData? errorData;

        public bool HasErrors() => Status != ServerResponseStatus.SUCCESS;
        public ServerErrorData? GetErrorData() => errorData;

        /// <summary>Marks the record as failed with the given status and error.</summary>
        internal void Fail(ServerResponseStatus status, ServerErrorData? error)
        {
            Status = status;
            errorData = error;
        }

        internal void Fail(ServerResponseStatus status, int code, string message) =>
            Fail(status, new ServerErrorData(code, message));
    }
}
