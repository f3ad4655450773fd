namespace Keel.DevServer.Cdn;

/// <summary>One answer of the content delivery service: the file, the status, where the body started and how many body bytes went out.</summary>
public sealed record DevCdnTransfer(string Path, int Status, long Start, long Sent);
