/*
 * Checks what a socket delivers when the server end cuts, joins, overflows or drops the byte
 * stream, and which notices report a connection's fate. The server writes raw bytes, the socket
 * reassembles them, and the harness records each package handed over while the engine is stepped.
 * Tests that expect an exact number of deliveries step until the first sign of the result and then
 * settle, so that a surplus package has time to show itself. Notices are told from messages by
 * their recode, and their body starts with the state.
 */
using Keel.DevServer.Game;
using Keel.Host.Net;

namespace Keel.Host.Tests.Net;

/// <summary>The receive side over real loopback connections: however the bytes are cut, messages arrive whole and in order.</summary>
public sealed class CSocketTests : IDisposable
{
    private readonly MonitorHarness _net = new();

    public void Dispose() => _net.Dispose();

    /// <summary>
    /// A fixed seed gives the same bytes on every run, and random content reveals lost or reordered
    /// pieces that a body of zeros would hide.
    /// </summary>
    private static byte[] Body(int length, int seed)
    {
        var body = new byte[length];
        new Random(seed).NextBytes(body);
        return body;
    }

    /// <summary>
    /// Each frame is 10 header bytes plus 3 of body, 26 in all. The cuts at 4 and 23 give pieces of
    /// 4, 19 and 3 bytes, so the middle piece ends one message and leaves the next with a complete
    /// header and no body. Type 0 marks a message that came in a single frame.
    /// </summary>
    [Fact]
    public void A_header_split_over_two_receives_and_a_body_arriving_alone_make_one_message_each()
    {
        var server = _net.Connect();
        var first = GameConnection.Encode(11, [1, 2, 3], serialNo: 5);
        var second = GameConnection.Encode(12, [4, 5, 6]);
        // 4 header bytes, then the rest; then a whole header, then its 3-byte body alone.
        server.SendSplit(first.Concat(second).ToArray(), [4, first.Length + 10]);

        _net.StepUntil(() => _net.Messages.Count() == 2);
        var messages = _net.Messages.ToArray();
        Assert.Equal((11u, 5u, 3, 0), (messages[0].MessageId, messages[0].SerialNo, messages[0].Size, messages[0].Type));
        Assert.Equal(new byte[] { 1, 2, 3 }, messages[0].Body);
        Assert.Equal(new byte[] { 4, 5, 6 }, messages[1].Body);
        _net.Settle();
        Assert.Equal(2, _net.Messages.Count());
    }

    [Fact]
    public void Two_messages_in_one_write_are_both_delivered_in_order_in_the_same_frame()
    {
        var server = _net.Connect();
        server.Send(GameConnection.Encode(1, [1]).Concat(GameConnection.Encode(2, [])).ToArray());

        // Stepping stops as soon as one message is there, so finding both proves that the same
        // step delivered them.
        _net.StepUntil(() => _net.Messages.Any());
        Assert.Equal([1u, 2u], _net.Messages.Select(m => m.MessageId));
    }

    [Fact]
    public void A_continued_message_in_small_pieces_is_delivered_once_with_the_last_frame_header()
    {
        var server = _net.Connect();
        // 131,080 bytes make frames of 65535, 65535 and 10, and so three headers, the second
        // starting at byte 65,545 and the third at 131,090. The two extra cuts fall at 65,549 and
        // 131,097, inside those headers.
        var body = Body(65535 + 65535 + 10, 7);
        var bytes = GameConnection.Encode(77, body, serialNo: 3);
        // Pieces of a few kilobytes, with cuts inside the first continuation header and inside the last one.
        var cuts = new List<int>();
        for (var at = 4000; at < bytes.Length; at += 9000) cuts.Add(at);
        cuts.Add(10 + 65535 + 4);
        cuts.Add(2 * (10 + 65535) + 7);
        cuts.Sort();
        server.SendSplit(bytes, cuts.Distinct().ToArray(), TimeSpan.FromMilliseconds(60));

        _net.StepUntil(() => _net.Messages.Any());
        var message = Assert.Single(_net.Messages);
        // Size is the joined length without the inner headers, and type 1 marks a message built
        // from continued frames.
        Assert.Equal((77u, 3u, body.Length, 1), (message.MessageId, message.SerialNo, message.Size, message.Type));
        Assert.Equal(body, message.Body);
    }

    /// <summary>
    /// A body of exactly two full frames needs an empty third frame to end it. The following
    /// message starts right behind that bare header and must not be taken for more of the body.
    /// </summary>
    [Fact]
    public void A_continued_message_followed_by_a_normal_one_in_the_same_write_gives_both()
    {
        var server = _net.Connect();
        var body = Body(65535 * 2, 8);
        server.Send(GameConnection.Encode(1, body).Concat(GameConnection.Encode(2, [9])).ToArray());

        _net.StepUntil(() => _net.Messages.Count() == 2);
        var messages = _net.Messages.ToArray();
        Assert.Equal(body, messages[0].Body);
        Assert.Equal(new byte[] { 9 }, messages[1].Body);
    }

    /// <summary>
    /// Message 1 was complete before the stream broke, so it is still delivered; nothing of message
    /// 2 is.
    /// </summary>
    [Fact]
    public void A_continued_message_past_the_limit_closes_the_connection_with_one_loss_notice()
    {
        var server = _net.Connect();
        server.SendMessage(1, [1]);
        server.Send(GameConnection.Encode(2, new byte[FrameCutter.MaxMessageSize + 100]));

        _net.StepUntil(() => _net.Delivered.Any(d => d.Recode == (int)CONNECT_TYPE.LOSE), "loss notice");
        _net.Settle();
        Assert.Equal(1u, Assert.Single(_net.Messages).MessageId);
        var loss = Assert.Single(_net.Delivered, d => d.Recode == (int)CONNECT_TYPE.LOSE);
        // The notice body is read in the order it was written: state as a ushort, address as a
        // string, port as an int.
        var reader = loss.Reader();
        Assert.Equal((ushort)CONNECT_STATE.LOSE_DIS, reader.ReadUShort());
        Assert.Equal(_net.Server.Address, reader.ReadString());
        Assert.Equal(_net.Server.Port, reader.ReadInt());
        Assert.Equal(0, _net.Monitor.SocketCount);
        // The network thread lives on: a new connection works.
        Assert.True(_net.Monitor.AddSocketConnect(_net.Server.Address, _net.Server.Port));
        // The count is 2 because the first connection's success notice is already in the list.
        _net.StepUntil(() => _net.Delivered.Count(d => d.IsNotice(CONNECT_TYPE.ING, CONNECT_STATE.CON_SUCC)) == 2);
    }

    [Fact]
    public void A_peer_close_gives_exactly_one_loss_notice_with_the_address_and_the_port()
    {
        var server = _net.Connect();
        server.Close();

        _net.StepUntil(() => _net.Delivered.Any(d => d.Recode == (int)CONNECT_TYPE.LOSE));
        _net.Settle();
        var loss = Assert.Single(_net.Delivered, d => d.Recode == (int)CONNECT_TYPE.LOSE);
        var reader = loss.Reader();
        Assert.Equal((ushort)CONNECT_STATE.LOSE_DIS, reader.ReadUShort());
        Assert.Equal("127.0.0.1", reader.ReadString());
        Assert.Equal(_net.Server.Port, reader.ReadInt());
        Assert.Equal(0, _net.Monitor.SocketCount);
    }

    [Fact]
    public void A_refused_connect_is_reported_once_and_leaves_no_socket()
    {
        int closedPort;
        // Opening and disposing a server yields a port that was just free, so nothing is listening
        // when the connect is tried.
        using (var gone = new GameServer()) closedPort = gone.Port;

        _net.Monitor.AddSocketConnect("127.0.0.1", closedPort);
        _net.StepUntil(() => _net.Delivered.Any());
        _net.Settle();
        var notice = Assert.Single(_net.Delivered);
        // Here the refusal shows in the progress check, which closes the socket: the loss notice.
        Assert.True(notice.IsNotice(CONNECT_TYPE.LOSE, CONNECT_STATE.LOSE_DIS), $"{notice.Recode}");
        Assert.Equal(0, _net.Monitor.SocketCount);
    }

    /// <summary>
    /// A time-out gives two notices in a fixed order: first the connect result, then the loss when
    /// the socket is closed.
    /// </summary>
    [Fact]
    public void An_address_that_never_answers_times_out_then_is_lost()
    {
        using var silent = new SilentListener();
        Assert.True(_net.Monitor.AddSocketConnect(silent.Address, silent.Port));

        _net.StepUntil(() => _net.Delivered.Any(d => d.Recode == (int)CONNECT_TYPE.LOSE), "loss after the time-out");
        _net.Settle();
        Assert.Equal(2, _net.Delivered.Count);
        Assert.True(_net.Delivered[0].IsNotice(CONNECT_TYPE.ING, CONNECT_STATE.CON_TIMEOUT));
        Assert.True(_net.Delivered[1].IsNotice(CONNECT_TYPE.LOSE, CONNECT_STATE.LOSE_DIS));
    }

    /// <summary>
    /// The "invalid" top-level domain is reserved and never resolves. No connection was begun, so
    /// the failure notice comes alone, without a loss notice.
    /// </summary>
    [Fact]
    public void A_host_name_that_does_not_resolve_fails_at_once_with_a_notice()
    {
        Assert.False(_net.Monitor.AddSocketConnect("no-such-host.invalid", 4000));
        _net.StepUntil(() => _net.Delivered.Any());
        Assert.True(Assert.Single(_net.Delivered).IsNotice(CONNECT_TYPE.ING, CONNECT_STATE.CON_FAIL));
    }

    /// <summary>
    /// A second connect is refused even to the same server, with the reason in errmsg. The empty
    /// address is tried on a fresh socket, so that refusal cannot come from reuse.
    /// </summary>
    [Fact]
    public void A_socket_connects_only_once()
    {
        using var socket = new CSocket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        Assert.True(socket.ConnectSocket(_net.Server.Address, _net.Server.Port, 5));
        Assert.False(socket.ConnectSocket(_net.Server.Address, _net.Server.Port, 5));
        Assert.Equal("the socket has used", socket.errmsg);
        Assert.False(new CSocket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp).ConnectSocket("", 1, 5));
    }
}
