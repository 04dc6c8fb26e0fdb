using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Hearth;
using Vorn;

namespace VornNet;

/// <summary>The transport of one web request.</summary>
public class HTTPHandler
{
    private const string Masked = "***";

    public HTTPMsgBase pointer;
    public HTTPKey handlerKEY;
    public string requestURL;
    public string[]? arrFields;
    public int fieldCount;

    public HttpCall? Request { get; private set; }
    private readonly Uri? _uri;
    public HttpReply? Response { get; private set; }
    public string ResponseText { get; private set; } = string.Empty;

    public HTTPHandler(HTTPMsgBase p, HTTPKey key, string url, Action? cb, string[]? fields)
    {
        pointer = p;
        handlerKEY = key;
        requestURL = url;
        arrFields = fields;
        fieldCount = fields?.Length ?? 0;
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            _uri = uri;
            Request = NewCall(uri);
        }
        else
            VornLogger.ERROR("HTTPHandler ERROR [bad url]", key.ToString(), url);
        Response = null;
    }

    public void Send(object?[]? values)
    {
        var http = HTTPMngr.Instance?.http;
        if (Request == null || http == null)
        {
            // Nothing can go out; fail this request at once so the queue behind it keeps moving.
            VornLogger.ERROR("HTTPHandler Send ERROR [no request or HTTP client]", handlerKEY.ToString(), requestURL);
            Finish(NetErrCode.FAIL);
            HTTPMngr.Instance?.Action_RequestEnd(pointer);
            return;
        }
        // A message queued again goes out again: a started call cannot be started twice, so it gets a fresh one.
        if (Request.IsStarted) Request = NewCall(_uri!);
        ResponseText = string.Empty;
        Response = null;
        for (int i = 0; i < fieldCount; i++)
        {
            object? value = values != null && i < values.Length ? values[i] : null;
            if (values == null || i >= values.Length)
                VornLogger.ERROR("HTTPHandler Send ERROR [missing value]", handlerKEY.ToString(), arrFields![i]);
            Request.AddFormField(arrFields![i], Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty);
        }
        Request.Start(http);
        VornLogger.WARN("=== Net HTTP Send ===", handlerKEY.ToString(), requestURL, "POST", DebugParamsToString(arrFields), DebugParamsToString(MaskValues(arrFields, values)));
    }

    private HttpCall NewCall(Uri uri) => new(uri, HttpVerb.Post, keepAlive: false, noCache: false, Recv);

    /// <summary>The finished callback of the request, on the main thread.</summary>
    public void Recv(HttpCall request)
    {
        TryData(request, request.Reply);
        HTTPMngr.Instance?.Action_RequestEnd(pointer);
    }

    public void TryData(HttpCall request, HttpReply? response)
    {
        Response = response;
        if (request.Error is Exception e)
        {
            VornLogger.ERROR(e.Message, e.StackTrace);
            VornLogger.ERROR("HTTPHandler Recv Request", request.ConnectTimeout, request.Url.Query, request.RetriesOff, request.BytesReceived, request.ExpectedLength);
            Finish(NetErrCode.TIME_OUT);
            return;
        }
        if (response == null)
        {
            VornLogger.ERROR("HTTPHandler Recv object [res] is null", handlerKEY.ToString(), requestURL);
            Finish(NetErrCode.FAIL);
            return;
        }
        if (!response.Ok)
        {
            VornLogger.ERROR("HTTPHandler Recv !res.IsSuccess", handlerKEY.ToString(), requestURL, response.Status);
            // The body may hold anything, a token included: its length and its shape go to the log, not its text.
            if (response.Body.Length > 0)
                VornLogger.ERROR("HTTPHandler Recv Data From Server", handlerKEY.ToString(), requestURL, response.Body.Length + " chars", MaskedExcerpt(response.Body));
            Finish(NetErrCode.FAIL);
            return;
        }
        // Kept as it came: escapes are decoded part by part once the reply is split, so an escaped separator stays text.
        ResponseText = response.Body;
        VornLogger.WARN("=== Net HTTP Recv ===", handlerKEY.ToString(), requestURL, "POST", response.Body.Length + " chars", MaskedExcerpt(response.Body));
    }

    /// <summary>Fails this request without a reply, as when it could not leave.</summary>
    public void FailNow(NetErrCode code) => Finish(code);

    private void Finish(NetErrCode code)
    {
        ResponseText = string.Format(CultureInfo.InvariantCulture, "{0}", (int)code);
        VornLogger.ERROR("HTTPHandler Recv [_code, ResponseText]", code.ToString(), ResponseText);
    }

    /// <summary>
    /// Splits a reply at every "|", line feed and carriage-return-plus-line-feed that is not escaped, drops empty
    /// parts, then decodes the escapes of each part (so "\|" is a "|" inside a part, never a separator).
    /// </summary>
    public static string[] SplitReply(string text)
    {
        var parts = new List<string>();
        var part = new StringBuilder();
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\\' && i + 1 < text.Length)
            {
                part.Append(c).Append(text[++i]);
                continue;
            }
            bool separator = c == '|' || c == '\n' || (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n');
            if (!separator)
            {
                part.Append(c);
                continue;
            }
            if (c == '\r') i++;
            if (part.Length > 0) parts.Add(Unescape(part.ToString()));
            part.Clear();
        }
        if (part.Length > 0) parts.Add(Unescape(part.ToString()));
        return parts.ToArray();
    }

    private static string Unescape(string part)
    {
        if (part.IndexOf('\\') < 0) return part;
        try
        {
            return Regex.Unescape(part);
        }
        catch (ArgumentException)
        {
            // A stray backslash the unescaper does not know: keep the part as it came.
            return part;
        }
    }

    /// <summary>
    /// What of a reply may go to a log: a leading result code as it is, the separators where they are, and every
    /// other character as "*", cut after a few characters.
    /// </summary>
    public static string MaskedExcerpt(string body, int max = 24)
    {
        var sb = new StringBuilder(Math.Min(body.Length, max) + 3);
        int i = 0;
        if (body.Length > 0 && (body[0] == '-' || char.IsAsciiDigit(body[0])))
        {
            int end = 1;
            while (end < body.Length && end < 8 && char.IsAsciiDigit(body[end])) end++;
            bool code = end == body.Length || body[end] is '|' or '\r' or '\n';
            if (code)
            {
                sb.Append(body, 0, end);
                i = end;
            }
        }
        for (; i < body.Length && sb.Length < max; i++)
        {
            char c = body[i];
            sb.Append(c switch { '|' => "|", '\n' => "\\n", '\r' => "\\r", _ => "*" });
        }
        if (i < body.Length) sb.Append("...");
        return sb.ToString();
    }

    public static string DebugParamsToString(object?[]? arr)
    {
        if (arr == null) return string.Empty;
        var sb = new StringBuilder();
        foreach (var item in arr) sb.Append(Convert.ToString(item, CultureInfo.InvariantCulture)).Append(", ");
        return sb.ToString();
    }

    /// <summary>
    /// The values as they may appear in a log: those of fields named like a token or a password are masked, and
    /// so are values without a field name, since nothing tells what they hold.
    /// </summary>
    public static object?[]? MaskValues(string[]? fields, object?[]? values)
    {
        if (values == null) return null;
        var shown = new object?[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            string? name = fields != null && i < fields.Length ? fields[i] : null;
            bool secret = name == null
                || name.Contains("token", StringComparison.OrdinalIgnoreCase)
                || name.Contains("password", StringComparison.OrdinalIgnoreCase);
            shown[i] = secret ? Masked : values[i];
        }
        return shown;
    }
}
