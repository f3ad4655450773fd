namespace Keel.DevServer.Game;

/// <summary>One message the game server received, decoded from its frames.</summary>
public sealed record ReceivedFrame(uint SerialNo, uint MessageId, byte[] Body);
