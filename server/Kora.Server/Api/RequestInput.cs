using System.Globalization;
using Kora.Server.Hosting;
using Microsoft.AspNetCore.Http.Features;

namespace Kora.Server.Api;

/// <summary>
/// Reads the named values of one request (form fields or path segments) and keeps the first problem
/// found, so a handler reads everything and then answers with one error reply.
/// </summary>
public sealed class RequestInput
{
    public const string DateFormat = "MM/dd/yyyy HH:mm:ss";
    private readonly Func<string, (bool Present, bool Single, string Value)> _lookup;
    private readonly KoraServerOptions _options;

    public IResult? Failure { get; private set; }
    public bool Failed => Failure is not null;

    private RequestInput(Func<string, (bool, bool, string)> lookup, KoraServerOptions options)
    {
        _lookup = lookup;
        _options = options;
    }

    public static RequestInput FromSegments(HttpContext ctx, KoraServerOptions options) =>
        new(name => ctx.Request.RouteValues.TryGetValue(name, out var v) && v is string s && s.Length > 0
            ? (true, true, s) : (false, true, ""), options);

    /// <summary>Reads an url-encoded form body; a body that is not one, or is too large, is a failure.</summary>
    public static async Task<RequestInput> FromFormAsync(HttpContext ctx, KoraServerOptions options)
    {
        if (!ctx.Request.HasFormContentType)
            return Failing(options, Reply.Error(ReplyCodes.MissingField, "Se esperaba un formulario"));
        try
        {
            var form = await ctx.Request.ReadFormAsync(new FormOptions
            {
                ValueLengthLimit = Math.Max(options.MaxFieldLength, options.MaxListFieldLength) * 4,
                KeyLengthLimit = 64,
                ValueCountLimit = 64,
                BufferBody = false,
            }, ctx.RequestAborted);
            return new RequestInput(name =>
                form.TryGetValue(name, out var v) ? (true, v.Count == 1, v.ToString()) : (false, true, ""), options);
        }
        catch (InvalidDataException)
        {
            return Failing(options, Reply.Error(ReplyCodes.FieldTooLong, "Formulario demasiado grande"));
        }
        catch (BadHttpRequestException)
        {
            return Failing(options, Reply.Error(ReplyCodes.FieldTooLong, "Peticion demasiado grande"));
        }
    }

    private static RequestInput Failing(KoraServerOptions options, IResult failure) =>
        new(_ => (false, true, ""), options) { Failure = failure };

    /// <summary>Checks the project identifier; a wrong one wins over any other problem.</summary>
    public void RequireProject(string name)
    {
        if (Failed) return;
        var (present, single, value) = _lookup(name);
        if (!present || !single || !_options.ProjectIds.Contains(value))
            Failure = Reply.Error(ReplyCodes.WrongProject, "Proyecto desconocido");
    }

    /// <summary>A required text, at most <paramref name="maxLength"/> (else the configured field length); empty text only when allowed.</summary>
    public string Text(string name, bool allowEmpty = false, int? maxLength = null)
    {
        var (present, single, value) = _lookup(name);
        if (Failed) return "";
        if (!present || !single || (!allowEmpty && value.Length == 0))
        {
            Failure = Reply.Error(ReplyCodes.MissingField, $"Falta el campo {name}");
            return "";
        }
        if (value.Length > (maxLength ?? _options.MaxFieldLength))
        {
            Failure = Reply.Error(ReplyCodes.FieldTooLong, $"El campo {name} es demasiado largo");
            return "";
        }
        return value;
    }

    public int Int(string name)
    {
        var text = Text(name);
        if (Failed) return 0;
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) return v;
        Failure = Reply.Error(ReplyCodes.InvalidValue, $"El campo {name} no es un numero");
        return 0;
    }

    /// <summary>An optional integer: absent gives null, present must be valid.</summary>
    public int? OptionalInt(string name)
    {
        var (present, _, _) = _lookup(name);
        return present ? Int(name) : null;
    }

    public int Flag(string name)
    {
        var v = Int(name);
        if (!Failed && v is not (0 or 1)) Failure = Reply.Error(ReplyCodes.InvalidValue, $"El campo {name} debe ser 0 o 1");
        return v;
    }

    /// <summary>A date in the one format the game writes; kept as the text received.</summary>
    public string Date(string name)
    {
        var text = Text(name);
        if (Failed) return "";
        if (DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _)) return text;
        Failure = Reply.Error(ReplyCodes.InvalidValue, $"El campo {name} no es una fecha {DateFormat}");
        return "";
    }

    /// <summary>A list field, which may be longer than a single value.</summary>
    public string ListText(string name) => Text(name, maxLength: _options.MaxListFieldLength);

    public void Reject(string name, string why)
    {
        if (!Failed) Failure = Reply.Error(ReplyCodes.InvalidValue, $"El campo {name} {why}");
    }
}
