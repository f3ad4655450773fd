namespace Keel.Host.Net;

/// <summary>What a package is, written into its <see cref="CDataPackage.recode"/>.</summary>
public enum CONNECT_TYPE
{
    /// <summary>The outcome of a connect attempt.</summary>
    ING = 100,
    /// <summary>A received message.</summary>
    MSG = 101,
    /// <summary>The connection was closed.</summary>
    LOSE = 102,
}
