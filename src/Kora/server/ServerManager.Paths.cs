namespace Kora_Server
{
    public sealed partial class ServerManager
    {
        public string urlAPILoginStudent = "verba/login";
        public string urlAPISaveProgress = "verba/saveProgress";
        public string urlAPISaveRobotSession = "verba/saveBotData";
        public string urlAPIGetAllUserData = "verba/getAllData";
        public string urlAPIRegister = "users/registerFromApp";
        public string urlAPILoginParent = "users/loginFromApp";
        public string urlAPIGetRefuerzos = "verba/getRefuerzos";
        public string urlAPISaveCostumeEquippedByUser = "verba/saveAvatarData";
        public string urlAPISaveCostumeItemAvailable = "verba/saveAvatarElement";
        public string urlAPIGetLastServerUpdateDate = "verba/getLastUpdateDate";
        public string urlAPIUpdateRobotScore = "verba/updateRobotScore";
        public string urlAPILogout = "users/logOut";

        private const string kParseErrorText = "ERROR PARSEO";

        /// <summary>
        /// Steps 1 and 2 of reading a reply: a transport error gives NETWORK_ERROR, text that does not map
        /// gives PARSING_ERROR. Returns true, with the mapped record, when the caller should apply its success test.
        /// </summary>
        private static bool ReadReply<TJson>(ServerResponseDataRAW raw, ServerResponse response, out TJson json,
            string parseText = kParseErrorText, Action? onNetworkError = null, Action<string>? onParseError = null)
            where TJson : class, new()
        {
            json = new TJson();
            if (raw.HasErrors())
            {
                onNetworkError?.Invoke();
                response.Fail(ServerResponseStatus.NETWORK_ERROR, raw.errorData);
                return false;
            }
            if (!JsonMapper.TryMap(raw.data, out json, out var error))
            {
                onParseError?.Invoke(error);
                response.Fail(ServerResponseStatus.PARSING_ERROR, -1, parseText);
                return false;
            }
            return true;
        }

        /// <summary>The same text read as the generic outcome reply (an unreadable one counts as code 0).</summary>
        private static JsonGenericResponse GenericOf(string data) =>
            JsonMapper.TryMap<JsonGenericResponse>(data, out var g, out _) ? g : new JsonGenericResponse();
    }
}
