using System.Net.Sockets;
using Keel.Engine;
using Keel.Host.Session;

namespace Keel.Host.Net;

// The registry and the network thread. The registry lock guards the list and every socket's
// connection state; it is taken before any queue lock and never held while scripts run.
public sealed partial class CNetMonitor
{
    private readonly List<CSocket> m_listSocket = new();
    private readonly List<CSocket> _closeList = new();
    private Thread? m_thread;
    private volatile bool m_bRunFlag;

    /// <summary>Opens a connection and makes it the default target; false for an empty address, a duplicate or a failed start.</summary>
    [ScriptVisible]
    public bool AddSocketConnect(string? strIP, int nPort)
    {
        if (string.IsNullOrEmpty(strIP) || GetSocketByAddr(strIP, nPort) is not null) return false;
        m_strIp = strIP;
        m_nPort = nPort;
        // Connecting may resolve a host name; the network thread keeps running meanwhile.
        var socket = new CSocket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        if (socket.ConnectSocket(strIP, nPort, CONNECT_TIMEOUT_SECS))
        {
            lock (m_listSocket) m_listSocket.Add(socket);
            return true;
        }
        DB.Log("CNetMonitor ConnectSocket error : " + strIP + " " + nPort);
        socket.Dispose();
        return false;
    }

    /// <summary>Frames one message and queues it on the socket; port 0 or an empty address means the default target.</summary>
    [ScriptVisible]
    public void SendMessage(int pServerName, CByteBuffer? pBuffer, string? strIp, int nPort)
    {
        if (nPort == 0 || string.IsNullOrEmpty(strIp))
        {
            strIp = m_strIp;
            nPort = m_nPort;
        }
        if (pBuffer is null) return;
        var n = pBuffer.GetSize();
        FrameCodec.ThrowIfTooLarge(n);
        lock (m_listSocket)
        {
            var socket = FindSocket(strIp, nPort);
            if (socket is null) return;
            var frame = _pools.PopCBB();
            FrameCodec.WriteFrame(frame, unchecked((uint)pServerName), pBuffer, n);
            socket.SaveSendBuffer(frame);
        }
    }

    [ScriptVisible]
    public CSocket? GetSocketByAddr(string? strIp, int nPort)
    {
        lock (m_listSocket) return FindSocket(strIp, nPort);
    }

    [ScriptVisible]
    public bool CloseSocketByAddr(string? strIp, int nPort)
    {
        if (strIp is null || nPort == 0) return false;
        lock (m_listSocket)
        {
            var socket = FindSocket(strIp, nPort);
            if (socket is null) return false;
            CloseSocket(socket);
            return true;
        }
    }

    /// <summary>Removes and closes every socket, first to last.</summary>
    [ScriptVisible]
    public void ClearSocketConnect()
    {
        lock (m_listSocket)
        {
            while (m_listSocket.Count > 0)
            {
                var socket = m_listSocket[0];
                m_listSocket.RemoveAt(0);
                socket.CloseAll();
            }
        }
    }

    /// <summary>Removes the socket from the registry and closes it, posting its loss notice.</summary>
    public void CloseSocket(CSocket pSocket)
    {
        lock (m_listSocket)
        {
            m_listSocket.Remove(pSocket);
            pSocket.CloseAll();
        }
    }

    internal int SocketCount
    {
        get { lock (m_listSocket) return m_listSocket.Count; }
    }

    private CSocket? FindSocket(string? strIp, int nPort)
    {
        foreach (var socket in m_listSocket)
            if (socket.port == nPort && socket.address == strIp) return socket;
        return null;
    }

    private void RunNetworkThread(LogChannel log)
    {
        Log.BindThread(log);
        while (m_bRunFlag)
        {
            Thread.Sleep(CYCLE_PAUSE_MS);
            lock (m_listSocket) RunCycle();
        }
    }

    /// <summary>
    /// One cycle over the registry. An error ends the cycle and closes the socket being handled,
    /// so that a broken connection cannot fail every cycle again; nothing escapes the thread.
    /// </summary>
    private void RunCycle()
    {
        CSocket? current = null;
        try
        {
            _closeList.Clear();
            foreach (var socket in m_listSocket)
            {
                current = socket;
                Serve(socket);
            }
            foreach (var socket in _closeList)
            {
                current = socket;
                CloseSocket(socket);
            }
            _closeList.Clear();
        }
        catch (Exception e)
        {
            try
            {
                if (e is SocketException se) DB.LogError("CNetMonitor SocketErrorCode: " + se.ErrorCode + " : " + se.Message);
                else
                {
                    DB.LogError("CNetMonitor Exception Message: " + e.Message);
                    DB.LogError("CNetMonitor Exception StackTrace: " + e.StackTrace);
                }
                if (current is not null) CloseSocket(current);
            }
            catch (Exception inner)
            {
                Console.Error.WriteLine("CNetMonitor: closing after an error failed: " + inner.Message);
            }
        }
    }

    private void Serve(CSocket socket)
    {
        switch ((SOCKET_STATE)socket.state)
        {
            case SOCKET_STATE.OPENED:
                if (!socket.Connected)
                {
                    DB.LogError("CNetMonitor not connected to the remote server");
                    _closeList.Add(socket);
                    return;
                }
                if (socket.Poll(1, SelectMode.SelectRead) && !socket.BeginReceiveBuffer())
                {
                    DB.LogError("CNetMonitor close connection");
                    _closeList.Add(socket);
                    return;
                }
                if (socket.HasPendingSend && socket.Poll(1, SelectMode.SelectWrite)) socket.BeginSendData();
                return;
            case SOCKET_STATE.WAITING:
                if (socket.IsTimeOut())
                {
                    DB.LogError("CNetMonitor IsTimeOut del " + socket.address + " " + socket.port);
                    _closeList.Add(socket);
                }
                else if (socket.IsConnected() == (int)SOCKET_STATE.OPENED)
                {
                    socket.SendState((int)CONNECT_TYPE.ING, (int)CONNECT_STATE.CON_SUCC, null, 0);
                }
                return;
            case SOCKET_STATE.CLOSED:
                _closeList.Add(socket);
                return;
        }
    }
}
