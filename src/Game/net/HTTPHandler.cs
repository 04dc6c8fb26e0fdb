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
            Request = new HttpCall(uri, HttpVerb.Post, keepAlive: false, noCache: false, Recv);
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
            if (response.Body.Length > 0)
                VornLogger.ERROR("HTTPHandler Recv Data From Server", handlerKEY.ToString(), requestURL, response.Body);
            Finish(NetErrCode.FAIL);
            return;
        }
        try
        {
            ResponseText = Regex.Unescape(response.Body);
        }
        catch (ArgumentException)
        {
            // A stray backslash the unescaper does not know: keep the body as it came.
            VornLogger.WARN("HTTPHandler Recv [body kept unescaped]", handlerKEY.ToString(), requestURL);
            ResponseText = response.Body;
        }
        VornLogger.WARN("=== Net HTTP Recv ===", handlerKEY.ToString(), requestURL, "POST", ResponseText);
    }

    private void Finish(NetErrCode code)
    {
        ResponseText = string.Format(CultureInfo.InvariantCulture, "{0}", (int)code);
        VornLogger.ERROR("HTTPHandler Recv [_code, ResponseText]", code.ToString(), ResponseText);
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
