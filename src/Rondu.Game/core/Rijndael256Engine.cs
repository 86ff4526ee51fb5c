/*
 * Encrypts or decrypts one 32-byte block at a time; chaining and padding are left to Rijndael256.
 * The static constructor computes the substitution and round tables once for all instances, and
 * the instance constructor expands its key into two schedules, which nothing writes afterwards.
 * Both block methods then take the same path: load big-endian columns mixed with the first round
 * key, run 13 table rounds, and finish with a substitution-only round.
 */
using System.Buffers.Binary;

namespace Lumo.Util;

/// <summary>
/// The Rijndael block cipher with a 32-byte block (eight columns, 14 rounds; row shifts 1, 3 and 4) and a key of
/// 16, 24 or 32 bytes, as table lookups on 32-bit columns. One instance holds one key's round keys both ways.
/// </summary>
internal sealed class Rijndael256Engine
{
    public const int BlockBytes = 32;
    private const int Nb = 8;
    private const int Rounds = 14;

    private static readonly byte[] S = new byte[256];
    private static readonly byte[] Si = new byte[256];
    private static readonly uint[] Te0 = new uint[256], Te1 = new uint[256], Te2 = new uint[256], Te3 = new uint[256];
    private static readonly uint[] Td0 = new uint[256], Td1 = new uint[256], Td2 = new uint[256], Td3 = new uint[256];

    /// <summary>
    /// 120 words: eight per round key, for the initial mix plus 14 rounds.
    /// </summary>
    private readonly uint[] _encryptKeys = new uint[Nb * (Rounds + 1)];
    private readonly uint[] _decryptKeys = new uint[Nb * (Rounds + 1)];

    static Rijndael256Engine()
    {
        // Exponents and logarithms of GF(2^8) with the generator 3, then inverse and affine map for the S-box.
        var exp = new byte[256];
        var log = new byte[256];
        int x = 1;
        for (var i = 0; i < 255; i++)
        {
            exp[i] = (byte)x;
            log[x] = (byte)i;
            // Multiplies x by 3, since x ^ 2x = 3x in this field, so 255 steps visit each nonzero
            // byte once.
            x ^= Xtime(x);
        }
        for (var i = 0; i < 256; i++)
        {
            // Zero has no inverse and maps to itself. The % 255 matters for i = 1: log is 0, and
            // index 255 was never filled, while index 0 holds the right answer, 1. S[1] then
            // becomes 0x1f ^ 0x63 = 0x7c.
            int inv = i == 0 ? 0 : exp[(255 - log[i]) % 255];
            int s = inv ^ Rotl8(inv, 1) ^ Rotl8(inv, 2) ^ Rotl8(inv, 3) ^ Rotl8(inv, 4) ^ 0x63;
            S[i] = (byte)s;
            Si[s] = (byte)i;
        }
        // Needs its own loop: Si is filled in order of S's outputs, so it is complete only once
        // the loop above has ended.
        for (var i = 0; i < 256; i++)
        {
            int s = S[i];
            // One entry joins the substitution with the column mix (2, 1, 1, 3). The other three
            // tables are the same word rotated by a byte, one for each row.
            uint te = ((uint)Mul(s, 2) << 24) | ((uint)s << 16) | ((uint)s << 8) | (uint)Mul(s, 3);
            Te0[i] = te;
            Te1[i] = Ror(te, 8);
            Te2[i] = Ror(te, 16);
            Te3[i] = Ror(te, 24);
            int si = Si[i];
            uint td = ((uint)Mul(si, 14) << 24) | ((uint)Mul(si, 9) << 16) | ((uint)Mul(si, 13) << 8) | (uint)Mul(si, 11);
            Td0[i] = td;
            Td1[i] = Ror(td, 8);
            Td2[i] = Ror(td, 16);
            Td3[i] = Ror(td, 24);
        }

        static int Mul(int a, int b)
        {
            // Adds a doubled copy of a for each set bit of b: Mul(s, 3) is s ^ Xtime(s).
            int r = 0;
            while (b != 0)
            {
                if ((b & 1) != 0) r ^= a;
                a = Xtime(a);
                b >>= 1;
            }
            return r;
        }
    }

    public Rijndael256Engine(ReadOnlySpan<byte> key)
    {
        if (key.Length is not (16 or 24 or 32)) throw new ArgumentException($"a key is 16, 24 or 32 bytes, not {key.Length}", nameof(key));
        int nk = key.Length / 4;
        var w = _encryptKeys;
        for (var i = 0; i < nk; i++) w[i] = BinaryPrimitives.ReadUInt32BigEndian(key[(4 * i)..]);
        uint rcon = 1;
        for (var i = nk; i < w.Length; i++)
        {
            uint t = w[i - 1];
            if (i % nk == 0)
            {
                t = SubWord((t << 8) | (t >> 24)) ^ (rcon << 24);
                // A 16-byte key takes 29 of these steps, so the constant passes 0x80 and carries
                // on as 0x1b through the field reduction.
                rcon = (uint)Xtime((int)rcon);
            }
            else if (nk > 6 && i % nk == 4)
            {
                // Only a 32-byte key (nk = 8) gets here, at words 12, 20, 28 and so on.
                t = SubWord(t);
            }
            w[i] = w[i - nk] ^ t;
        }
        // The equivalent inverse cipher: round keys in reverse order, the inner ones through InvMixColumns.
        for (var r = 0; r <= Rounds; r++)
        {
            for (var c = 0; c < Nb; c++)
            {
                uint k = w[(Rounds - r) * Nb + c];
                // The Td tables undo the S-box before mixing, so looking up S first cancels that
                // and leaves the inverse mix alone. The first and last keys stay plain because no
                // mixing round uses them.
                if (r is > 0 and < Rounds)
                    k = Td0[S[k >> 24]] ^ Td1[S[(k >> 16) & 0xff]] ^ Td2[S[(k >> 8) & 0xff]] ^ Td3[S[k & 0xff]];
                _decryptKeys[r * Nb + c] = k;
            }
        }
    }

    public void EncryptBlock(ReadOnlySpan<byte> input, Span<byte> output)
    {
        Span<uint> s = stackalloc uint[Nb];
        Span<uint> t = stackalloc uint[Nb];
        var rk = _encryptKeys;
        // The whole input is read before any output is written, so both spans may be the same
        // memory, as Rijndael256.Encrypt passes them.
        for (var c = 0; c < Nb; c++) s[c] = BinaryPrimitives.ReadUInt32BigEndian(input[(4 * c)..]) ^ rk[c];
        var te0 = Te0; var te1 = Te1; var te2 = Te2; var te3 = Te3;
        for (var round = 1; round < Rounds; round++)
        {
            int k = round * Nb;
            // The row shifts are done by picking source columns, with & 7 wrapping: column 6 reads
            // 6, 7, 1 and 2. Results go to t because later columns still need the old s.
            for (var c = 0; c < Nb; c++)
                t[c] = te0[s[c] >> 24] ^ te1[(s[(c + 1) & 7] >> 16) & 0xff] ^ te2[(s[(c + 3) & 7] >> 8) & 0xff] ^ te3[s[(c + 4) & 7] & 0xff] ^ rk[k + c];
            t.CopyTo(s);
        }
        int last = Rounds * Nb;
        for (var c = 0; c < Nb; c++)
        {
            // The last round has no column mix, so it uses the bare S-box instead of the Te
            // tables.
            uint v = ((uint)S[s[c] >> 24] << 24) | ((uint)S[(s[(c + 1) & 7] >> 16) & 0xff] << 16)
                     | ((uint)S[(s[(c + 3) & 7] >> 8) & 0xff] << 8) | S[s[(c + 4) & 7] & 0xff];
            BinaryPrimitives.WriteUInt32BigEndian(output[(4 * c)..], v ^ rk[last + c]);
        }
    }

    public void DecryptBlock(ReadOnlySpan<byte> input, Span<byte> output)
    {
        Span<uint> s = stackalloc uint[Nb];
        Span<uint> t = stackalloc uint[Nb];
        var dk = _decryptKeys;
        for (var c = 0; c < Nb; c++) s[c] = BinaryPrimitives.ReadUInt32BigEndian(input[(4 * c)..]) ^ dk[c];
        var td0 = Td0; var td1 = Td1; var td2 = Td2; var td3 = Td3;
        for (var round = 1; round < Rounds; round++)
        {
            int k = round * Nb;
            // Shifts run the other way: c + 7, c + 5 and c + 4 are c - 1, c - 3 and c - 4 modulo
            // 8, so column 0 reads 0, 7, 5 and 4.
            for (var c = 0; c < Nb; c++)
                t[c] = td0[s[c] >> 24] ^ td1[(s[(c + 7) & 7] >> 16) & 0xff] ^ td2[(s[(c + 5) & 7] >> 8) & 0xff] ^ td3[s[(c + 4) & 7] & 0xff] ^ dk[k + c];
            t.CopyTo(s);
        }
        int last = Rounds * Nb;
        for (var c = 0; c < Nb; c++)
        {
            uint v = ((uint)Si[s[c] >> 24] << 24) | ((uint)Si[(s[(c + 7) & 7] >> 16) & 0xff] << 16)
                     | ((uint)Si[(s[(c + 5) & 7] >> 8) & 0xff] << 8) | Si[s[(c + 4) & 7] & 0xff];
            BinaryPrimitives.WriteUInt32BigEndian(output[(4 * c)..], v ^ dk[last + c]);
        }
    }

    private static uint SubWord(uint w) =>
        ((uint)S[w >> 24] << 24) | ((uint)S[(w >> 16) & 0xff] << 16) | ((uint)S[(w >> 8) & 0xff] << 8) | S[w & 0xff];

    /// <summary>
    /// Doubles in GF(2^8): a carry out of the top bit is folded back with 0x1b, so 0x80 becomes
    /// 0x1b.
    /// </summary>
    private static int Xtime(int a) => ((a << 1) ^ ((a & 0x80) != 0 ? 0x1b : 0)) & 0xff;

    private static int Rotl8(int v, int n) => ((v << n) | (v >> (8 - n))) & 0xff;

    private static uint Ror(uint v, int n) => (v >> n) | (v << (32 - n));
}
