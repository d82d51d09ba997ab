using System.Text;
using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// Sortable unique identifiers: 8 characters of millisecond time stamp, then 12 random characters. Within one
/// millisecond the random part counts up by one, so identifiers always sort in the order they were made.
/// </summary>
public static class FirebasePushIDGenerator
{
    // Ascending character order, so identifiers sort by time as plain text.
    public const string PUSH_CHARS = "-0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ_abcdefghijklmnopqrstuvwxyz";

    private static long lastPushTime;
    private static readonly int[] lastRandChars = new int[12];
    private static readonly Random rng = new((int)DateTime.UtcNow.Ticks);

    public static string GeneratePushID()
    {
        long now = new DateTimeOffset(Clock.Now).ToUnixTimeMilliseconds();
        Log.Debug("now=" + now);
        bool duplicate = now == lastPushTime;
        lastPushTime = now;

        var id = new StringBuilder(20);
        var timeStamp = new char[8];
        for (int i = 7; i >= 0; i--)
        {
            timeStamp[i] = PUSH_CHARS[(int)(now % 64)];
            now >>= 6;
        }
        if (now != 0) throw new InvalidOperationException("We should have converted the entire timestamp.");
        id.Append(timeStamp);

        if (!duplicate)
        {
            for (int i = 0; i < lastRandChars.Length; i++) lastRandChars[i] = rng.Next(64);
        }
        else
        {
            // Count up in base 64 from the last digit, so the new identifier sorts right after the previous one.
            int i = lastRandChars.Length - 1;
            for (; i >= 0 && lastRandChars[i] == 63; i--) lastRandChars[i] = 0;
            if (i >= 0) lastRandChars[i]++;
        }
        for (int i = 0; i < lastRandChars.Length; i++) id.Append(PUSH_CHARS[lastRandChars[i]]);

        if (id.Length != 20) throw new InvalidOperationException("Length should be 20.");
        return id.ToString();
    }

    /// <summary>The millisecond time stamp held in the first 8 characters of an identifier.</summary>
    public static long ConvertPushID(string id)
    {
        long result = 0;
        for (int i = 0; i < 8; i++) result = result * 64 + PUSH_CHARS.IndexOf(id[i]);
        return result;
    }
}
