namespace Keyfall.Common;

/// <summary>Addresses of the publisher's servers, made from a configured base address and a path.</summary>
public static class ServerAddress
{
    /// <summary>The base address and the path with exactly one "/" between them.</summary>
    public static string Join(string baseUrl, string path) => baseUrl.TrimEnd('/') + "/" + path.TrimStart('/');
}
