using System.Security.Cryptography;

namespace LaneSiege.Server.Database;

/// <summary>
/// Keys for pushed children: 8 characters of creation time in milliseconds, then 12 random ones, from an
/// alphabet in ASCII order, so keys sort by creation time. Within one process a key is always greater than the
/// one before, even within the same millisecond.
/// </summary>
public sealed class PushKeys(TimeProvider time)
{
    private const string Alphabet = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";
    private const int TimeChars = 8;
    private const int RandomChars = 12;

    private readonly Lock _gate = new();
    private readonly int[] _random = new int[RandomChars];
    private long _lastTime = -1;

    public string Next()
    {
        lock (_gate)
        {
            var now = time.GetUtcNow().ToUnixTimeMilliseconds();
            if (now > _lastTime)
            {
                _lastTime = now;
                for (var i = 0; i < RandomChars; i++)
                {
                    _random[i] = RandomNumberGenerator.GetInt32(Alphabet.Length);
                }
            }
            else
            {
                // Same (or an earlier) millisecond: keep the time and count the random part up by one.
                var i = RandomChars - 1;
                while (i >= 0 && _random[i] == Alphabet.Length - 1)
                {
                    _random[i] = 0;
                    i--;
                }
                if (i < 0)
                {
                    _lastTime++;
                }
                else
                {
                    _random[i]++;
                }
            }
            Span<char> key = stackalloc char[TimeChars + RandomChars];
            var t = _lastTime;
            for (var i = TimeChars - 1; i >= 0; i--)
            {
                key[i] = Alphabet[(int)(t % Alphabet.Length)];
                t /= Alphabet.Length;
            }
            for (var i = 0; i < RandomChars; i++)
            {
                key[TimeChars + i] = Alphabet[_random[i]];
            }
            return new string(key);
        }
    }
}
