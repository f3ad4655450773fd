namespace Keel.Host.Net;

/// <summary>The state carried in a notice body; the first three go with ING, the last two with LOSE.</summary>
public enum CONNECT_STATE : ushort
{
    CON_SUCC = 0,
    CON_FAIL = 1,
    CON_TIMEOUT = 2,
    LOSE_EXC = 0,
    LOSE_DIS = 1,
}
