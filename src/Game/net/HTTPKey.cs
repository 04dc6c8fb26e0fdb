namespace VornNet;

/// <summary>Which web request a message is.</summary>
public enum HTTPKey
{
    UNKNOWN = 0,
    VERSION = 1,
    NOTICE = 2,
    SERVERLIST = 3,
    DOWNLOADAPP = 4,
    GUEST_REGISTER = 5,
    GUEST_LOGIN = 6,
    USER_LOGIN = 7,
    COUNT = 8,
}

/// <summary>Result codes made on the client side, next to the server's own codes.</summary>
public enum NetErrCode
{
    Unknown = -1000,
    FAIL = -1,
    TIME_OUT = -2,
    SUCCESS = 0,
    COUNT = 1,
}
