/*
 * Models one web request from its target to the report of its outcome. Send passes the values to
 * the HTTPHandler, which is given Recv as its callback; Recv then reads the handler's
 * ResponseText, splits it into parts and fans the result out to the callbacks. A concrete request
 * fills in key, address, fields and callbacks in its constructor, before it is sent.
 */
using System.Globalization;
using Vorn;

namespace VornNet;

/// <summary>One keyed web request: where it goes, its form, and who hears the outcome.</summary>
public class HTTPMsgBase
{
    public HTTPHandler? handler;
    public HTTPKey KEY = HTTPKey.UNKNOWN;
    public string URL = string.Empty;
    public string[]? arrFields;
    public object?[]? arrValues;
    public Action<string[]>? callbackModel;
    public Action<int, string>? callbackLogic;
    public Action<int, string>? callbackUI;
    public Action<string[], int, string>? callbackTest;

    public void Send() => handler?.Send(arrValues);

    public void Recv()
    {
        string responseText = handler?.ResponseText ?? string.Empty;
        string[] parts = HTTPHandler.SplitReply(responseText);
        int code;
        string text;
        // Parts "0" and "ok" give code 0 with text "ok"; a lone "7" gives code 7 with empty text.
        // An empty or non-numeric first part takes this branch.
        if (parts.Length == 0 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out code))
        {
            // A reply we cannot read is no success, whatever else it holds.
            VornLogger.ERROR("HTTPMsgBase Recv ERROR [reply has no result code]", KEY.ToString(), URL, parts.Length == 0 ? string.Empty : parts[0]);
            code = (int)NetErrCode.FAIL;
            text = string.Empty;
        }
        else
        {
            text = parts.Length > 1 ? parts[1] : string.Empty;
        }
        if (code == 0)
        {
            // The model is updated before the UI hears of success, so the UI can read fresh data.
            callbackModel?.Invoke(parts);
            callbackUI?.Invoke(0, text);
        }
        // Unlike the model and UI callbacks, these two run for failures as well.
        callbackLogic?.Invoke(code, text);
        callbackTest?.Invoke(parts, code, text);
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "KEY:{0},URL:{1},Fields:{2},Values:{3}",
        KEY.ToString(), URL, HTTPHandler.DebugParamsToString(arrFields), HTTPHandler.DebugParamsToString(HTTPHandler.MaskValues(arrFields, arrValues)));
}

/// <summary>The version check: a bare POST to the version server.</summary>
public class HTTPMsgVersion : HTTPMsgBase
{
    public HTTPMsgVersion(object?[]? v)
    {
        KEY = HTTPKey.VERSION;
        URL = NetSettings.Current.VersionUrl;
        arrFields = null;
        arrValues = v;
        callbackModel = null;
        callbackUI = null;
        // The callback is bound here, so NetLogicMngr must exist before the request is built; one
        // created later is not picked up.
        var logic = NetLogicMngr.Instance?.logicVersion;
        if (logic == null)
            VornLogger.ERROR("HTTPMsgVersion ERROR [NetLogicMngr not created]", URL);
        else
            callbackLogic = logic.Callback;
        // Built last because it is handed the key, address and fields as they stand now.
        handler = new HTTPHandler(this, KEY, URL, Recv, arrFields);
    }
}
