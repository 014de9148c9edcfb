/*
 * Numbers the service's two states and the outcomes a reply is sorted into.
 */
namespace Kora_Server
{
    public enum ServerStatus { ONLINE = 0, OFFLINE = 1 }

    public enum ServerResponseStatus { SUCCESS = 0, NETWORK_ERROR = 1, RESPONSE_ERROR = 2, PARSING_ERROR = 3 }
}
