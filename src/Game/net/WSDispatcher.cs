using Google.Protobuf;
using Protos;
using Vorn;

namespace VornNet;

/// <summary>Queues of one connection: one request in flight, one received frame handled per frame.</summary>
public class WSDispatcher
{
    public WSClient client;
    public bool isInited = false;
    public bool canSendRequest = false;
    public int queueReqCount = 100;
    public int queueResCount = 100;
    public int frameProcessCount = 1;
    public Queue<WSMsgBase> queueRequest;
    public Queue<WSMsgHandler> queueResponse;

    /// <summary>Which handler a received frame gets, by identifier; an owner may register more.</summary>
    public readonly Dictionary<MSGID, Func<WSMsgHandler>> handlerTypes = new()
    {
        [MSGID.BcTest] = () => new WSMsgBCTest(),
        [MSGID.PushTest] = () => new WSMsgPushTest(),
        [MSGID.MsgTest] = () => new WSMsgTest(),
    };

    public WSDispatcher(WSClient c)
    {
        client = c;
        queueRequest = new Queue<WSMsgBase>(queueReqCount);
        queueResponse = new Queue<WSMsgHandler>(queueResCount);
    }

    public void Init()
    {
        isInited = true;
        canSendRequest = true;
    }

    public void Clear()
    {
        isInited = false;
        canSendRequest = false;
        queueRequest.Clear();
        queueResponse.Clear();
    }

    public void OnUpdate()
    {
        if (!isInited) return;
        processResponse();
        processRequest();
    }

    public void OnSend(MSGID id, IMessage m) => queueRequest.Enqueue(new WSMsgBase(id, m));

    public void OnRecv(byte[] buf)
    {
        if (buf.Length < 4)
        {
            // No identifier to go by; it still counts as the server's answer.
            VornLogger.ERROR("WSDispatcher OnRecv ERROR [frame shorter than 4 bytes]", buf.Length);
            canSendRequest = true;
            return;
        }
        var frame = new WSMsgBase(buf);
        VornLogger.WARN(" === Net WS Recv ===", WSMsgBase.IdName(frame.ID), buf.Length);
        if (frame.ID > int.MaxValue || !handlerTypes.TryGetValue((MSGID)frame.ID, out var create))
        {
            VornLogger.ERROR("WSDispatcher OnRecv ERROR [消息类型未注册]", frame.ID, WSMsgBase.IdName(frame.ID));
            canSendRequest = true;
            return;
        }
        var handler = create();
        handler.RecvBytes(frame.MetaData);
        queueResponse.Enqueue(handler);
        canSendRequest = true;
    }

    public void processRequest()
    {
        if (!canSendRequest || queueRequest.Count == 0) return;
        var m = queueRequest.Dequeue();
        client.DoSend(m.ID, m.GetBinaryData());
        canSendRequest = false;
    }

    public void processResponse()
    {
        int n = Math.Min(frameProcessCount, queueResponse.Count);
        for (int i = 0; i < n; i++) queueResponse.Dequeue().Process();
    }
}
