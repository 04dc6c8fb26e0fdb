namespace VornNet;

/// <summary>Web request queues: one request in flight, one reply handled per frame.</summary>
public class HTTPDispatcher
{
    public bool isInited = false;
    public bool canSendRequest = false;
    public int queueReqCount = 100;
    public int queueResCount = 100;
    public int frameProcessCount = 1;
    public Queue<HTTPMsgBase> queueRequest;
    public Queue<HTTPMsgBase> queueResponse;

    public HTTPDispatcher()
    {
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
        h.Send();
    }

    public void processResponse()
    {
        int n = Math.Min(frameProcessCount, queueResponse.Count);
        for (int i = 0; i < n; i++) queueResponse.Dequeue().Recv();
    }
}
