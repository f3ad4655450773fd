using System.Net;
using System.Net.Sockets;
using Keel.Host.Session;

namespace Keel.Host.Net;

/// <summary>
/// One TCP connection to a game server: the socket itself plus the client's state. It connects
/// without blocking, cuts the received stream into packages, queues outgoing frames, and reports
/// every change of its connection as a notice package in the same queue as the messages. It has
/// no thread: the connection monitor drives it, holding its registry lock around every step.
/// </summary>
public sealed class CSocket : Socket
{
    public const int PACKET_HEADER_SIZE = FrameCodec.PACKET_HEADER_SIZE;
    public const int RECV_BUFF_SIZE = FrameCutter.MaxMessageSize;

    private readonly byte[] m_recvBuffer = new byte[RECV_BUFF_SIZE];
    private readonly Queue<CByteBuffer> m_writeBuffers = new();
    private readonly FrameCutter _cutter;
    // The network thread serves this socket: it holds its client's pools from the start.
    private readonly PackagePools _pools = CByteBufferPool.Current;
    // Frames go out gathered into one send per cycle, not one system call each; the largest frame fits.
    private const int SendBatchSize = 128 * 1024;
    private readonly byte[] _batch = new byte[SendBatchSize];
    private int _batchStart;
    private int _batchEnd;
    private bool _lossPosted;
    private long m_connectTimeout;
    private long m_lastExecTime;
    private int m_state = (int)SOCKET_STATE.INVALID;
    private string m_errmsg = "";
    private int m_contype;
    private ushort m_constate;

    /// <summary>The server address as given: a literal IP address or a host name.</summary>
    public string address = "";

    public int port;

    public CSocket(AddressFamily addressFamily, SocketType socketType, ProtocolType protocolType)
        : base(addressFamily, socketType, protocolType) =>
        _cutter = new FrameCutter(_pools, _pools.PushRecv);

    public int state
    {
        get => m_state;
        set => m_state = value;
    }

    public string errmsg => m_errmsg;

    public int contype => m_contype;

    public ushort constate => m_constate;

    /// <summary>Frames waiting to be sent, counting one that went out only in part.</summary>
    public int writebuffers
    {
        get
        {
            lock (m_writeBuffers) return m_writeBuffers.Count + (_batchStart < _batchEnd ? 1 : 0);
        }
    }

    /// <summary>Starts connecting; true when connected or connecting. Every failure but an empty address posts a notice.</summary>
    public bool ConnectSocket(string? strIP, int nPort, int nTimeOutSecs)
    {
        if (m_state != (int)SOCKET_STATE.INVALID)
        {
            m_errmsg = "the socket has used";
            SendState((int)CONNECT_TYPE.ING, (int)CONNECT_STATE.CON_FAIL, null, 0);
            return false;
        }
        m_connectTimeout = nTimeOutSecs * 1000L;
        m_lastExecTime = NowMs();
        if (string.IsNullOrEmpty(strIP)) return false;
        address = strIP;
        port = nPort;
        IPAddress target;
        try
        {
            target = Resolve(strIP);
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            m_errmsg = e.Message;
            SendState((int)CONNECT_TYPE.ING, (int)CONNECT_STATE.CON_FAIL, null, 0);
            return false;
        }
        try
        {
            Blocking = false;
            Connect(target, nPort);
            m_state = (int)SOCKET_STATE.OPENED;
            SendState((int)CONNECT_TYPE.ING, (int)CONNECT_STATE.CON_SUCC, null, 0);
            return true;
        }
        catch (SocketException e) when (e.SocketErrorCode is SocketError.WouldBlock or SocketError.InProgress)
        {
            DB.Log("CSocket SocketException ErrorCode : " + (int)e.SocketErrorCode);
            m_state = (int)SOCKET_STATE.WAITING;
            return true;
        }
        catch (Exception e) when (e is SocketException or ArgumentException or NotSupportedException)
        {
            m_state = (int)SOCKET_STATE.CLOSED;
            m_errmsg = e.Message;
            SendState((int)CONNECT_TYPE.ING, (int)CONNECT_STATE.CON_FAIL, null, 0);
            return false;
        }
    }

    /// <summary>Time-out check of a waiting connect: strictly more than the time-out has passed.</summary>
    public bool IsTimeOut()
    {
        if (m_state != (int)SOCKET_STATE.WAITING || NowMs() - m_lastExecTime <= m_connectTimeout) return false;
        m_state = (int)SOCKET_STATE.CLOSED;
        m_errmsg = "Connect TimeOut";
        SendState((int)CONNECT_TYPE.ING, (int)CONNECT_STATE.CON_TIMEOUT, null, 0);
        return true;
    }

    /// <summary>Progress check of a waiting connect; returns the state afterwards. The caller posts the success notice.</summary>
    public int IsConnected()
    {
        if (m_state != (int)SOCKET_STATE.WAITING) return m_state;
        if (Poll(1, SelectMode.SelectError))
        {
            CloseAll();
            m_errmsg = "Connect Failed";
        }
        else if (Poll(1, SelectMode.SelectWrite))
        {
            // Writable also means "finished trying"; the pending error says whether it worked.
            if (GetSocketOption(SocketOptionLevel.Socket, SocketOptionName.Error) is 0) m_state = (int)SOCKET_STATE.OPENED;
            else
            {
                CloseAll();
                m_errmsg = "Connect Failed";
            }
        }
        else if (NowMs() - m_lastExecTime > m_connectTimeout)
        {
            CloseAll();
            m_errmsg = "Connect TimeOut";
        }
        return m_state;
    }

    /// <summary>
    /// One receive and one pass of the frame cutter over it. False when the connection is gone:
    /// the peer closed it, or the stream broke the frame rules (the reason is logged and kept as
    /// the error text). Platform receive errors are raised as socket errors.
    /// </summary>
    public bool BeginReceiveBuffer()
    {
        var n = Receive(m_recvBuffer, 0, m_recvBuffer.Length, SocketFlags.None, out var error);
        if (error is SocketError.WouldBlock) return true;
        if (error is not SocketError.Success) throw new SocketException((int)error);
        if (n <= 0) return false;
        if (_cutter.Cut(m_recvBuffer.AsSpan(0, n))) return true;
        m_errmsg = _cutter.Fault!;
        DB.LogError("CSocket " + m_errmsg + " " + address + " " + port);
        return false;
    }

    public void SaveSendBuffer(CByteBuffer cbb)
    {
        ArgumentNullException.ThrowIfNull(cbb);
        lock (m_writeBuffers) m_writeBuffers.Enqueue(cbb);
    }

    /// <summary>Whether a frame waits to be sent.</summary>
    public bool HasPendingSend
    {
        get
        {
            if (_batchStart < _batchEnd) return true;
            lock (m_writeBuffers) return m_writeBuffers.Count > 0;
        }
    }

    /// <summary>
    /// Sends the queued frames in order, gathered into batches. When the platform takes only part of
    /// a batch and would block, the rest waits for the next cycle, ahead of every later frame, so that
    /// the network thread never spins on a peer that does not read.
    /// </summary>
    public void BeginSendData()
    {
        while (true)
        {
            if (_batchStart == _batchEnd && !FillBatch()) return;
            var n = Send(_batch.AsSpan(_batchStart, _batchEnd - _batchStart), SocketFlags.None, out var error);
            if (error is SocketError.WouldBlock) return;
            if (error is not SocketError.Success) throw new SocketException((int)error);
            _batchStart += n;
        }
    }

    /// <summary>Moves whole frames from the queue into the empty batch while they fit; false when none waits.</summary>
    private bool FillBatch()
    {
        _batchStart = _batchEnd = 0;
        while (true)
        {
            CByteBuffer? frame;
            lock (m_writeBuffers)
            {
                if (!m_writeBuffers.TryPeek(out frame) || frame.Length > SendBatchSize - _batchEnd) break;
                m_writeBuffers.Dequeue();
            }
            frame.Content.CopyTo(_batch.AsSpan(_batchEnd));
            _batchEnd += frame.Length;
            _pools.PushCBB(frame);
        }
        return _batchEnd > 0;
    }

    /// <summary>
    /// Closes the connection and posts the loss notice. Closing again only closes the platform
    /// socket again: a connection is lost once, so its notice is posted once.
    /// </summary>
    public void CloseAll()
    {
        try
        {
            Shutdown(SocketShutdown.Both);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            DB.Log("CSocket CloseAll : " + e.Message);
        }
        Close();
        m_state = (int)SOCKET_STATE.CLOSED;
        m_errmsg = "Connection Closed";
        ReturnBuffers();
        if (_lossPosted) return;
        _lossPosted = true;
        SendState((int)CONNECT_TYPE.LOSE, (int)CONNECT_STATE.LOSE_DIS, address, port);
    }

    /// <summary>Records and posts a notice; a non-null <paramref name="strIp"/> adds this socket's own address and port to it.</summary>
    public void SendState(int nType, int nState, string? strIp, int nPort)
    {
        m_contype = nType;
        m_constate = (ushort)nState;
        var cdp = _pools.PopCDP();
        cdp.WriteUShort((ushort)nState);
        if (strIp is not null)
        {
            cdp.WriteString(address);
            cdp.WriteInt(port);
        }
        cdp.recode = nType;
        _pools.PushRecv(cdp);
    }

    private void ReturnBuffers()
    {
        _cutter.Drop();
        _batchStart = _batchEnd = 0;
        lock (m_writeBuffers)
        {
            while (m_writeBuffers.TryDequeue(out var frame)) _pools.PushCBB(frame);
        }
    }

    private IPAddress Resolve(string host)
    {
        if (IPAddress.TryParse(host, out var literal)) return literal;
        var found = Dns.GetHostAddresses(host);
        foreach (var candidate in found)
            if (candidate.AddressFamily == AddressFamily) return candidate;
        if (found.Length == 0) throw new SocketException((int)SocketError.HostNotFound);
        return found[0];
    }

    private static long NowMs() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}
