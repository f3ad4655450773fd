using System.Globalization;

namespace Keel.Host.Patch;

/// <summary>The size a package announcement gives, as the whole megabytes the progress text shows.</summary>
internal static class PackageSizes
{
    public static float Millions(string? bytes) => Whole(bytes, 1_000_000);

    public static float Mebibytes(string? bytes) => Whole(bytes, 1 << 20);

    private static float Whole(string? bytes, long unit) =>
        long.Parse(bytes ?? throw new FormatException("The package announcement has no size."), NumberStyles.None, CultureInfo.InvariantCulture) / unit;
}
