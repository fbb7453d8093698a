using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Platform.Logging;
using Platform.Storage;

namespace App.Utilities;

/// <summary>
/// Ints kept in the preferences enciphered with AES-GCM, so a stored value can be neither read nor changed unnoticed.
/// Each value is bound to its key name; a missing, damaged or tampered value reads as the caller's default. A damaged key
/// setting is logged: loads give their defaults, and the next save keeps the damaged setting aside and makes a new key.
/// </summary>
public sealed class EncryptedPlayerPrefs
{
    private const string Prefix = "v1:";
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private const int ValueSize = sizeof(int);
    private const int PayloadSize = NonceSize + ValueSize + TagSize;

    private readonly IPreferences _preferences;
    private readonly IPreferencesCipherKeySource _keySource;

    public EncryptedPlayerPrefs(IPreferences preferences, IPreferencesCipherKeySource keySource)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        ArgumentNullException.ThrowIfNull(keySource);
        _preferences = preferences;
        _keySource = keySource;
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, enciphered, and writes the preferences.</summary>
    public void SaveInt(string key, int value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        Span<byte> payload = stackalloc byte[PayloadSize];
        var nonce = payload[..NonceSize];
        var cipher = payload.Slice(NonceSize, ValueSize);
        var tag = payload[(NonceSize + ValueSize)..];
        Span<byte> plain = stackalloc byte[ValueSize];
        BinaryPrimitives.WriteInt32LittleEndian(plain, value);
        RandomNumberGenerator.Fill(nonce);
        using (var aes = new AesGcm(KeyForSaving(key), TagSize))
        {
            aes.Encrypt(nonce, plain, cipher, tag, AssociatedData(key));
        }

        _preferences.SetString(key, Prefix + Convert.ToBase64String(payload));
        _preferences.Save();
    }

    /// <summary>The value stored under <paramref name="key"/>; <paramref name="defaultValue"/> when there is none or it cannot be read.</summary>
    public int LoadInt(string key, int defaultValue)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (!_preferences.HasKey(key))
        {
            return defaultValue;
        }

        var text = _preferences.GetString(key, string.Empty);
        Span<byte> payload = stackalloc byte[PayloadSize];
        if (!text.StartsWith(Prefix, StringComparison.Ordinal)
            || !Convert.TryFromBase64String(text[Prefix.Length..], payload, out var written)
            || written != PayloadSize)
        {
            return Unreadable(key, defaultValue);
        }

        byte[] cipherKey;
        try
        {
            cipherKey = _keySource.GetKey();
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            Debug.LogWarning($"{e.Message} The enciphered preference '{key}' reads as its default.");
            return defaultValue;
        }

        Span<byte> plain = stackalloc byte[ValueSize];
        try
        {
            using var aes = new AesGcm(cipherKey, TagSize);
            aes.Decrypt(payload[..NonceSize], payload.Slice(NonceSize, ValueSize), payload[(NonceSize + ValueSize)..], plain, AssociatedData(key));
        }
        catch (CryptographicException)
        {
            return Unreadable(key, defaultValue);
        }

        return BinaryPrimitives.ReadInt32LittleEndian(plain);
    }

    // A damaged key deciphers nothing, so a new one costs no readable value; the damaged one is kept for repair.
    private byte[] KeyForSaving(string key)
    {
        try
        {
            return _keySource.GetKey();
        }
        catch (InvalidDataException e)
        {
            var fresh = _keySource.ReplaceDamagedKey(out var keptAs);
            if (keptAs is not null)
            {
                Debug.LogWarning($"{e.Message} Saving '{key}' kept them as '{keptAs}' and made a new key; values enciphered with the old key read as their defaults.");
            }

            return fresh;
        }
    }

    private static byte[] AssociatedData(string key) => Encoding.UTF8.GetBytes(key);

    private static int Unreadable(string key, int defaultValue)
    {
        Debug.LogWarning($"The enciphered preference '{key}' is damaged or was changed; its default is used.");
        return defaultValue;
    }
}
