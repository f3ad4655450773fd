namespace Keel.Host.Web;

/// <summary>The request methods the web services are called with.</summary>
public enum HTTPMethods
{
    Get,
    Post,
}
