/*
 * Starts the development services once for a test class, over a temporary folder that tests fill
 * through WriteAnswer, and removes both at the end.
 */
using Keel.DevServer.Web;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Tests.Web;

/// <summary>The development web services on loopback with a content folder of their own, for one test class.</summary>
public sealed class DevServicesFixture : IDisposable
{
    private readonly string _folder;

    public DevServicesFixture()
    {
        // The content root is a subfolder, so a test can put a file just outside it that is still
        // deleted with the rest.
        _folder = Directory.CreateTempSubdirectory("keel-dev-content-").FullName;
        ContentRoot = Directory.CreateDirectory(Path.Combine(_folder, "answers")).FullName;
        Services = DevWebServices.Start(new DevWebOptions { ContentRoot = ContentRoot, Keys = TestKeys.Development });
    }

    public string ContentRoot { get; }

    public DevWebServices Services { get; }

    public void WriteAnswer(string relativePath, string text)
    {
        var path = Path.Combine(ContentRoot, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Dispose()
    {
        // The services stop first, so that they no longer use the folder being deleted.
        Services.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
