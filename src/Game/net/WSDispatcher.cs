using Google.Protobuf;
using Protos;
using Vorn;

namespace VornNet;

/// <summary>
/// Queues of one connection: one request in flight, received frames handled a few per frame within a time budget.
/// A request left unanswered past the reply time-out closes the connection.
/// </summary>
public class WSDispatcher
{
    public WSClient client;
    public bool isInited = false;
    public bool canSendRequest = false;
    public int queueReqCount = 100;
    public int queueResCount = 100;
    public int frameProcessCount;
    /// <summary>Received frames held at most; what a peer sends beyond it is dropped and counted.</summary>
    public int queueResLimit;
    public Queue<WSMsgBase> queueRequest;
    public Queue<WSMsgHandler> queueResponse;

    private readonly TimeProvider _time;
    private readonly TimeSpan _frameBudget;
    private readonly TimeSpan _replyTimeout;
    private long _sentAt;
    private uint _sentId;
    private bool _awaitingReply;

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
        var settings = NetSettings.Current;
        _time = settings.Time;
        _frameBudget = settings.FrameBudget;
        _replyTimeout = settings.WSReplyTimeout;
        frameProcessCount = Math.Max(1, settings.FramesPerUpdate);
        queueResLimit = Math.Max(1, settings.WSMaxPendingFrames);
        queueRequest = new Queue<WSMsgBase>(queueReqCount);
        queueResponse = new Queue<WSMsgHandler>(queueResCount);
    }

    /// <summary>Frames dropped because the response queue was full.</summary>
    public long DroppedFrames { get; private set; }

    public void Init()
    {
        isInited = true;
        canSendRequest = true;
    }

    public void Clear()
    {
        isInited = false;
        canSendRequest = false;
        _awaitingReply = false;
        queueRequest.Clear();
        queueResponse.Clear();
    }

    /// <summary>A new connection is up: the old one's unanswered request will never be answered, so the next one may go.</summary>
    public void OnConnectionOpened()
    {
        queueResponse.Clear();
        _awaitingReply = false;
        if (isInited) canSendRequest = true;
    }

    /// <summary>The connection was closed here: what it received is thrown away, and nothing is sent until it opens again.</summary>
    public void OnConnectionClosed()
    {
        queueResponse.Clear();
        _awaitingReply = false;
        canSendRequest = false;
    }

    public void OnUpdate()
    {
        if (!isInited) return;
        if (_awaitingReply && _time.GetElapsedTime(_sentAt) >= _replyTimeout)
        {
            _awaitingReply = false;
            client.OnReplyTimeout(_sentId, _replyTimeout, queueRequest.Count);
            return;
        }
        processResponse();
        processRequest();
    }

    public void OnSend(MSGID id, IMessage m) => queueRequest.Enqueue(new WSMsgBase(id, m));

    /// <summary>The server sent something back: the request in flight is answered and the next one may go.</summary>
    public void OnAnswered()
    {
        canSendRequest = true;
        _awaitingReply = false;
    }

    public void OnRecv(byte[] buf)
    {
        // Whatever comes back, registered or not, is the server answering.
        OnAnswered();
        var gate = client.logGate;
        if (buf.Length < 4)
        {
            // No identifier to go by.
            if (gate.Allow("short frame")) VornLogger.ERROR("WSDispatcher OnRecv ERROR [frame shorter than 4 bytes]", buf.Length);
            return;
        }
        var frame = new WSMsgBase(buf);
        if (gate.Allow("recv")) VornLogger.WARN(" === Net WS Recv ===", WSMsgBase.IdName(frame.ID), buf.Length);
        if (frame.ID > int.MaxValue || !handlerTypes.TryGetValue((MSGID)frame.ID, out var create))
        {
            if (gate.Allow("unregistered")) VornLogger.ERROR("WSDispatcher OnRecv ERROR [消息类型未注册]", frame.ID, WSMsgBase.IdName(frame.ID));
            return;
        }
        if (queueResponse.Count >= queueResLimit)
        {
            DroppedFrames++;
            if (gate.Allow("queue full")) VornLogger.ERROR("WSDispatcher OnRecv ERROR [response queue full, frame dropped]", WSMsgBase.IdName(frame.ID), queueResponse.Count);
            return;
        }
        WSMsgHandler handler;
        try
        {
            handler = create();
        }
        catch (Exception e)
        {
            // An owner's handler factory that fails loses that frame only.
            if (gate.Allow("factory")) VornLogger.ERROR("WSDispatcher OnRecv ERROR [handler could not be made]", WSMsgBase.IdName(frame.ID), e.GetType().Name, e.Message);
            return;
        }
        handler.RecvBytes(frame.MetaData);
        queueResponse.Enqueue(handler);
    }

    public void processRequest()
    {
        if (!canSendRequest || queueRequest.Count == 0) return;
        var m = queueRequest.Dequeue();
        client.DoSend(m.ID, m.GetBinaryData());
        canSendRequest = false;
        _awaitingReply = true;
        _sentId = m.ID;
        _sentAt = _time.GetTimestamp();
    }

    public void processResponse()
    {
        if (queueResponse.Count == 0) return;
        long start = _time.GetTimestamp();
        int n = Math.Min(frameProcessCount, queueResponse.Count);
        for (int i = 0; i < n; i++)
        {
            var handler = queueResponse.Dequeue();
            try
            {
                handler.Process();
            }
            catch (Exception e)
            {
                // A callback's fault stays with that frame; the queue and the game run on.
                if (client.logGate.Allow("callback")) VornLogger.ERROR("WSDispatcher processResponse ERROR [callback threw]", WSMsgBase.IdName(handler.msgid), e.GetType().Name, e.Message);
            }
            if (_time.GetElapsedTime(start) >= _frameBudget) break;
        }
    }
}
