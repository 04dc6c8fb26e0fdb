using Vorn;

namespace VornNet;

/// <summary>Web request queues: one request in flight, replies handled a few per frame within a time budget.</summary>
public class HTTPDispatcher
{
    public bool isInited = false;
    public bool canSendRequest = false;
    public int queueReqCount = 100;
    public int queueResCount = 100;
    public int frameProcessCount;
    public Queue<HTTPMsgBase> queueRequest;
    public Queue<HTTPMsgBase> queueResponse;

    private readonly TimeProvider _time;
    private readonly TimeSpan _frameBudget;
    private readonly NetLogGate _gate;

    public HTTPDispatcher()
    {
        var settings = NetSettings.Current;
        _time = settings.Time;
        _frameBudget = settings.FrameBudget;
        _gate = NetLogGate.FromSettings(settings);
        frameProcessCount = Math.Max(1, settings.FramesPerUpdate);
        queueRequest = new Queue<HTTPMsgBase>(queueReqCount);
        queueResponse = new Queue<HTTPMsgBase>(queueResCount);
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
        sendRequest();
    }

    public void AddRequest(HTTPMsgBase h) => queueRequest.Enqueue(h);

    public void AddResponse(HTTPMsgBase h)
    {
        queueResponse.Enqueue(h);
        canSendRequest = true;
    }

    public void sendRequest()
    {
        if (!canSendRequest || queueRequest.Count == 0) return;
        var h = queueRequest.Dequeue();
        // Cleared first: a request that fails at once queues its reply and releases the next one itself.
        canSendRequest = false;
        try
        {
            h.Send();
        }
        catch (Exception e)
        {
            // It never left: its callbacks hear a failure and the queue behind it keeps moving.
            if (_gate.Allow("send")) VornLogger.ERROR("HTTPDispatcher sendRequest ERROR [request could not be sent]", h.KEY.ToString(), e.GetType().Name, e.Message);
            h.handler?.FailNow(NetErrCode.FAIL);
            AddResponse(h);
        }
    }

    public void processResponse()
    {
        if (queueResponse.Count == 0) return;
        long start = _time.GetTimestamp();
        int n = Math.Min(frameProcessCount, queueResponse.Count);
        for (int i = 0; i < n; i++)
        {
            var h = queueResponse.Dequeue();
            try
            {
                h.Recv();
            }
            catch (Exception e)
            {
                // A callback's fault stays with that reply.
                if (_gate.Allow("callback")) VornLogger.ERROR("HTTPDispatcher processResponse ERROR [callback threw]", h.KEY.ToString(), e.GetType().Name, e.Message);
            }
            if (_time.GetElapsedTime(start) >= _frameBudget) break;
        }
    }

    /// <summary>Writes the counts of held-back log lines; once a frame.</summary>
    public void Tick() => _gate.Tick();
}
