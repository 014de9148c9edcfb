namespace Kora.Server.Api;

/// <summary>The "CODE" values of the service's replies. Success is 1; every failure is at most 0.</summary>
public static class ReplyCodes
{
    public const int Ok = 1;
    public const int WrongProject = -1;
    public const int MissingField = -2;
    public const int UnknownStudent = -3;
    public const int FieldTooLong = -4;
    public const int InvalidValue = -5;
    public const int TooManyAttempts = -6;
    public const int EmailAlreadyRegistered = -7;
    public const int InvalidCredentials = -8;
    public const int UnknownEmail = -9;
    public const int WrongPassword = -10;
    public const int UnknownAccount = -11;
    public const int InternalError = -99;
}
