using System.Security.Cryptography;
using System.Text;

namespace Kavra.Utility;

/// <summary>
/// The developer menu's access code as the settings keep it: a salted PBKDF2-SHA256 hash, so the code itself is
/// in no file of the game. A typed code is hashed the same way and compared in constant time.
/// </summary>
public sealed class AccessCode
{
    public const int DefaultIterations = 100_000;
    public const int MinIterations = 10_000;
    /// <summary>Shortest code the hash may be made of (<see cref="MakeHash"/>).</summary>
    public const int MinCodeLength = 8;
    private const int HashBytes = 32;

    private readonly byte[] hash;
    private readonly byte[] salt;
    private readonly int iterations;

    private AccessCode(byte[] hash, byte[] salt, int iterations)
    {
        this.hash = hash;
        this.salt = salt;
        this.iterations = iterations;
    }

    /// <summary>Whether a code is configured at all; without one no typed code matches.</summary>
    public bool IsSet => hash.Length == HashBytes && salt.Length > 0;

    /// <summary>The code of the settings asset; one that cannot be read is logged and matches nothing.</summary>
    public static AccessCode FromSettings()
    {
        var s = KavraSettings.settings;
        if (string.IsNullOrEmpty(s.hidden_menu_code_hash)) return new AccessCode([], [], DefaultIterations);
        try
        {
            var code = new AccessCode(Convert.FromBase64String(s.hidden_menu_code_hash), Convert.FromBase64String(s.hidden_menu_code_salt), Math.Max(MinIterations, s.hidden_menu_code_iterations));
            if (!code.IsSet) Engine.Debug.LogError("The developer menu's access code in the settings is not a 32-byte hash with a salt; no code opens the menu.");
            return code;
        }
        catch (FormatException)
        {
            Engine.Debug.LogError("The developer menu's access code in the settings is not Base64; no code opens the menu.");
            return new AccessCode([], [], DefaultIterations);
        }
    }

    public bool Matches(string? typed)
    {
        if (!IsSet || string.IsNullOrEmpty(typed)) return false;
        var candidate = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(typed), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
        return CryptographicOperations.FixedTimeEquals(candidate, hash);
    }

    /// <summary>
    /// The settings' values for <paramref name="code"/> (at least <see cref="MinCodeLength"/> characters) with a new
    /// random salt: (hash, salt), both Base64.
    /// </summary>
    public static (string hash, string salt) MakeHash(string code, int iterations = DefaultIterations)
    {
        ArgumentNullException.ThrowIfNull(code);
        if (code.Length < MinCodeLength) throw new ArgumentException($"An access code needs at least {MinCodeLength} characters.", nameof(code));
        if (iterations < MinIterations) throw new ArgumentOutOfRangeException(nameof(iterations), $"At least {MinIterations} iterations.");
        var salt = RandomNumberGenerator.GetBytes(16);
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(code), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
        return (Convert.ToBase64String(hash), Convert.ToBase64String(salt));
    }
}
