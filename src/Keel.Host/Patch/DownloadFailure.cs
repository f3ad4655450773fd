using Keel.Engine;

namespace Keel.Host.Patch;

/// <summary>Why a download was given up, as its failure callback is told.</summary>
[ScriptVisible]
public enum DownloadFailure
{
    None = 0,

    /// <summary>The retry budget ran out on failed attempts: no connection, error answers, cut or stalled transfers.</summary>
    Network = 1,

    /// <summary>The server's file failed its checksum on every whole fetch allowed.</summary>
    Damaged = 2,
}
