/*
 * Tests the static pools that recycle packages and buffers, and the queue of received packages.
 * The constructor makes a new host session for each test, so the counts and identities checked
 * here start from empty pools.
 */
using Keel.Engine;
using Keel.Host.Net;

namespace Keel.Host.Tests.Net;

public class CByteBufferPoolTests
{
    public CByteBufferPoolTests()
    {
        Log.EchoToConsole = false;
        _ = new Keel.Host.Session.HostSession();
    }

    [Fact]
    public void A_package_made_on_an_empty_pool_carries_the_magic()
    {
        Assert.Equal(0xC0074346u, CByteBufferPool.PopCDP().magic);
    }

    [Fact]
    public void A_returned_package_comes_back_empty_with_its_grown_array()
    {
        var package = CByteBufferPool.PopCDP();
        package.WriteBytes(new byte[50_000]);
        // Writing 50,000 bytes makes the array grow; the capacity noted here must survive the
        // return to the pool, so that reuse saves the allocation.
        var capacity = package.Capacity;
        CByteBufferPool.PushCDP(package);

        var again = CByteBufferPool.PopCDP();
        Assert.Same(package, again);
        Assert.Equal(0, again.GetSize());
        Assert.Equal(capacity, again.Capacity);

        var buffer = CByteBufferPool.PopCBB();
        buffer.WriteInt(1);
        CByteBufferPool.PushCBB(buffer);
        Assert.Same(buffer, CByteBufferPool.PopCBB());
    }

    [Fact]
    public void A_package_given_back_twice_is_handed_out_once()
    {
        var package = CByteBufferPool.PopCDP();
        CByteBufferPool.PushCDP(package);
        CByteBufferPool.PushCDP(package);
        // The second return is ignored. Otherwise two callers could be given the same package and
        // overwrite each other's content.
        Assert.Equal(1, CByteBufferPool.FreePackageCount);
        Assert.Same(package, CByteBufferPool.PopCDP());
        Assert.NotSame(package, CByteBufferPool.PopCDP());
    }

    [Fact]
    public void Waiting_packages_come_out_oldest_first_with_their_position_at_zero_and_Init_drops_them()
    {
        var first = CByteBufferPool.PopCDP();
        first.WriteInt(1);
        var second = CByteBufferPool.PopCDP();
        CByteBufferPool.PushRecv(first);
        CByteBufferPool.PushRecv(second);
        Assert.Equal(2, CByteBufferPool.CountRecv());
        var popped = CByteBufferPool.PopRecv()!;
        Assert.Same(first, popped);
        // Readable without a Reset, although the write left the position at 4: the queue sets it
        // back to zero.
        Assert.Equal(1, popped.ReadInt());

        // The second package is still waiting at this point, so Init has something to drop.
        CByteBufferPool.Init();
        Assert.Equal(0, CByteBufferPool.CountRecv());
        Assert.Null(CByteBufferPool.PopRecv());
    }
}
