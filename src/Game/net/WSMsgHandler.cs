/*
 * Decodes one received payload and routes its result code to callbacks. The dispatcher creates a
 * handler through its handlerTypes table, gives it the payload with RecvBytes, queues it, and
 * calls Process on a later update. Process picks the decoder by the handler's own msgid, reads the
 * result code and calls either the model or the logic callback.
 */
using Google.Protobuf;
using Protos;
using Vorn;

namespace VornNet;

/// <summary>A received frame on its way to the model and logic callbacks.</summary>
public class WSMsgHandler
{
    /// <summary>Decoders of the responses, by identifier; every one of them has the result code as field 1.</summary>
    private static readonly Dictionary<MSGID, MessageParser> Decoders = new()
    {
        [MSGID.GameLogin] = GameLoginRes.Parser,
        [MSGID.GameSyncAll] = GameSyncAllRes.Parser,
        [MSGID.GameCardListSync] = GameCardListSyncRes.Parser,
        [MSGID.GameStageBattleSync] = GameStageBattleSyncRes.Parser,
        [MSGID.GameUserSync] = GameUserSyncRes.Parser,
        [MSGID.GameUserSetName] = GameUserSetNameRes.Parser,
        [MSGID.GameUserSetHead] = GameUserSetHeadRes.Parser,
        [MSGID.GameCardUnlock] = GameCardUnlockRes.Parser,
        [MSGID.GameStageBattleStart] = GameStageBattleStartRes.Parser,
        [MSGID.GameStageBattleResult] = GameStageBattleResultRes.Parser,
        [MSGID.GameStageBattleWave] = GameStageBattleWaveRes.Parser,
    };

    public Action<IMessage?, Action<int, string>?>? callbackModel;
    public Action<int, string>? callbackLogic;
    public Action? callbackUI;
    public Action? callbackTest;
    /// <summary>
    /// Payload without the 4 id bytes; it must be set through RecvBytes before Process runs.
    /// </summary>
    public byte[]? buf;
    public MSGID msgid = MSGID.BcTest;
    public IMessage? msg;

    /// <summary>
    /// Keeps the reference without copying; the dispatcher passes an array made for this frame
    /// alone.
    /// </summary>
    public void RecvBytes(byte[] b) => buf = b;

    public void Process()
    {
        if (buf == null)
        {
            VornLogger.ERROR("WSMsgHandler Process ERROR");
            return;
        }
        int code;
        if (Decoders.TryGetValue(msgid, out var parser))
        {
            try
            {
                msg = parser.ParseFrom(buf);
                // Field 1 is read through the descriptor, which works for any message type in the
                // table, but the cast needs it to be an int32. A field absent from the payload
                // reads as its default, normally 0, so an empty payload counts as success.
                code = (int)(msg.Descriptor.FindFieldByNumber(1).Accessor.GetValue(msg) ?? 0);
            }
            catch (InvalidProtocolBufferException e)
            {
                // A garbled payload is the server's fault; the logic hears of it like an unknown type.
                VornLogger.ERROR("WSMsgHandler Decode ERROR", WSMsgBase.IdName(msgid), buf.Length, e.Message);
                msg = null;
                // Nonzero, so the model callback is never given a null message.
                code = -1;
            }
        }
        else
        {
            VornLogger.ERROR("WSMsgHandler Type ERROR [消息处理方法未注册]");
            msg = null;
            code = -1;
        }
        VornLogger.DEBUG("=== WSMsgHandler Process [msgid, code, buf.Length] ===", WSMsgBase.IdName(msgid), code, buf.Length);
        // On success the logic callback is not called here but handed to the model callback, which
        // decides when to call it; without a model callback, success goes unreported.
        if (code != 0)
            callbackLogic?.Invoke(code, string.Empty);
        else
            callbackModel?.Invoke(msg, callbackLogic);
    }
}

/// <summary>
/// The msgid set here must match the key it is registered under in handlerTypes, because Process
/// never sees the id of the frame.
/// </summary>
public class WSMsgTest : WSMsgHandler
{
    public WSMsgTest()
    {
        callbackModel = null;
        callbackLogic = null;
        buf = null;
        msg = null;
        msgid = MSGID.MsgTest;
    }
}

public class WSMsgPushTest : WSMsgHandler
{
    /// <summary>
    /// Callbacks start out unset; a factory in handlerTypes can fill them in before it returns the
    /// handler.
    /// </summary>
    public WSMsgPushTest()
    {
        callbackModel = null;
        callbackLogic = null;
        buf = null;
        msg = null;
        msgid = MSGID.PushTest;
    }
}

public class WSMsgBCTest : WSMsgHandler
{
    public WSMsgBCTest()
    {
        callbackModel = null;
        callbackLogic = null;
        buf = null;
        msg = null;
        // Same value as the field's default, stated so that this type does not depend on it.
        msgid = MSGID.BcTest;
    }
}
