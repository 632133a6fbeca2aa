using System.Globalization;
using System.Text.RegularExpressions;

namespace Quorvik;

/// <summary>
/// A four-part version number (major, minor, build, revision), read from any text that holds digits
/// ("release 2.10, beta 3" is 2.10.3.0), compared component by component, major first.
/// </summary>
public sealed class ZephVersion
{
    // ASCII digits only: a run of other script digits would match \d but not parse as a number.
    static readonly Regex DigitRuns = new(@"(\d+){1}", RegexOptions.ECMAScript);

    readonly int[] codeVersion = new int[4];

    public ZephVersion(int major, int minor, int build, int revision) => SetVersion(major, minor, build, revision);

    public ZephVersion(string value) => SetVersion(value);

    public void SetVersion(int major, int minor, int build, int revision)
    {
        codeVersion[0] = major;
        codeVersion[1] = minor;
        codeVersion[2] = build;
        codeVersion[3] = revision;
    }

    /// <summary>Component k is the k-th run of digits in the text, 0 when there are fewer; runs after the fourth are ignored.</summary>
    public void SetVersion(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var runs = DigitRuns.Matches(value);
        for (int k = 0; k < 4; k++)
            codeVersion[k] = k < runs.Count ? int.Parse(runs[k].Value, NumberStyles.None, CultureInfo.InvariantCulture) : 0;
    }

    public int Major => codeVersion[0];
    public int Minor => codeVersion[1];
    public int Build => codeVersion[2];
    public int Revision => codeVersion[3];

    /// <summary>The live components: writing to the array changes the version.</summary>
    public int[] GetArray() => codeVersion;

    public override string ToString()
        => string.Join(".", codeVersion.Select(c => c.ToString(CultureInfo.InvariantCulture)));

    public override bool Equals(object? obj) => obj is ZephVersion v && Compare(this, v) == 0;

    public override int GetHashCode() => HashCode.Combine(codeVersion[0], codeVersion[1], codeVersion[2], codeVersion[3]);

    static int Compare(ZephVersion a, ZephVersion b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        for (int k = 0; k < 4; k++)
        {
            int c = a.codeVersion[k].CompareTo(b.codeVersion[k]);
            if (c != 0) return c;
        }
        return 0;
    }

    /// <summary>Adds 1 to the revision of this same version and returns it.</summary>
    public static ZephVersion operator ++(ZephVersion v)
    {
        v.codeVersion[3]++;
        return v;
    }

    public static bool operator <(ZephVersion a, ZephVersion b) => Compare(a, b) < 0;
    public static bool operator >(ZephVersion a, ZephVersion b) => Compare(a, b) > 0;
    public static bool operator <=(ZephVersion a, ZephVersion b) => Compare(a, b) <= 0;
    public static bool operator >=(ZephVersion a, ZephVersion b) => Compare(a, b) >= 0;

    public static bool operator ==(ZephVersion? a, ZephVersion? b)
        => a is null ? b is null : a.Equals(b);

    public static bool operator !=(ZephVersion? a, ZephVersion? b) => !(a == b);
}
