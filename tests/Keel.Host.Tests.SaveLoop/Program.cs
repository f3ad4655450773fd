using System.Text;
using Keel.Engine;
using Keel.Host.Session;
using Keel.Host.Startup;

// Saves the game data store over and over with a large table, so that a kill at a random
// moment is likely to land in the middle of a write. Argument: the persistent folder.
Log.EchoToConsole = false;
_ = new HostSession();
var persistent = args[0];
GlobalPath.Configure(new BuildSettings { Sdk = "default" }, new FolderRoots(persistent, persistent, persistent));

var shipped = new StringBuilder("{");
for (var i = 0; i < 400; i++) shipped.Append('"').Append("key").Append(i).Append("\":\"").Append('x', 1000).Append("\",");
shipped.Append("\"counter\":\"0\"}");
HostBridges.LoadBuiltInText = _ => shipped.ToString();

var data = GameData.GetInstance();
Console.Out.WriteLine("ready");
Console.Out.Flush();
for (var i = 1; ; i++) data.Save("counter", i);
