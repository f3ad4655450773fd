using System.Globalization;
using System.Numerics;

namespace Keel.Host.Camera;

/// <summary>One key point of a camera path: where the camera goes, how it looks, how fast it gets there and how long it stays.</summary>
public sealed class PointPath
{
    public const int NumberCount = 7;

    public Vector3 pos;

    /// <summary>Pitch, yaw and no roll, in degrees.</summary>
    public Vector3 euler;

    public float EJ_X;
    public float EJ_Y;
    public float tweenTime;
    public float stayTime;

    /// <summary>From the seven numbers x, y, z, pitch, yaw, tween time, stay time.</summary>
    public PointPath(ReadOnlySpan<float> numbers)
    {
        if (numbers.Length < NumberCount) throw new ArgumentException($"A key point needs {NumberCount} numbers.", nameof(numbers));
        pos = new Vector3(numbers[0], numbers[1], numbers[2]);
        EJ_X = numbers[3];
        EJ_Y = numbers[4];
        euler = new Vector3(EJ_X, EJ_Y, 0f);
        tweenTime = numbers[5];
        stayTime = numbers[6];
    }

    /// <summary>Reads a key point's text, seven decimal numbers separated by commas.</summary>
    /// <exception cref="FormatException">Fewer than seven numbers, or one that is not a number.</exception>
    public static PointPath Parse(string text)
    {
        Span<float> numbers = stackalloc float[NumberCount];
        var parts = text.Split(',');
        if (parts.Length < NumberCount) throw new FormatException($"The camera key point \"{text}\" has {parts.Length} of its {NumberCount} numbers.");
        for (var i = 0; i < NumberCount; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out numbers[i]) || !float.IsFinite(numbers[i]))
                throw new FormatException($"The camera key point \"{text}\" has \"{parts[i].Trim()}\" where a number belongs.");
        }
        return new PointPath(numbers);
    }
}
