/*
 * Supplies a self-signed HTTPS certificate that stays the same between starts. LoadOrCreate
 * prepares the folder, returns the stored certificate if it is still usable, and otherwise has
 * Create build a new one, which it stores and reads back. Clients that pin the certificate depend
 * on the stored file, since deleting it makes the next start produce a different key.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Rondu.Server;

/// <summary>
/// The server's own certificate for 127.0.0.1 and localhost: made once, kept in the data directory
/// (readable by its owner only) and reused, so a client can pin exactly this certificate.
/// </summary>
public static class ServerCertificate
{
    public const string FileName = "server-certificate.pfx";

    public static X509Certificate2 LoadOrCreate(string dataDirectory)
    {
        OwnerOnly.PrepareFolder(dataDirectory);
        var path = Path.Combine(dataDirectory, FileName);
        if (File.Exists(path))
        {
            try
            {
                var existing = X509CertificateLoader.LoadPkcs12FromFile(path, null, X509KeyStorageFlags.Exportable);
                // A certificate with a day or less left is replaced now, so it does not expire
                // soon after the start. Both times are local.
                if (existing.HasPrivateKey && existing.NotAfter > DateTime.Now.AddDays(1)) return existing;
            }
            catch (CryptographicException) { /* unreadable: make a new one below */ }
        }
        var created = Create();
        // Written beside the target and then moved, so an interrupted write does not leave half a
        // file under the real name.
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, created.Export(X509ContentType.Pkcs12));
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(temp, path, overwrite: true);
        return X509CertificateLoader.LoadPkcs12FromFile(path, null, X509KeyStorageFlags.Exportable);
    }

    private static X509Certificate2 Create()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=Rondu Drum local server", key, HashAlgorithmName.SHA256);
        // Clients match the host they dialled against these names; any other host name or address
        // fails that check.
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        names.AddIpAddress(IPAddress.IPv6Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        // Marks the certificate as no authority, so it cannot vouch for others.
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        var now = DateTimeOffset.UtcNow;
        // Backdated a day, so a client whose clock runs a few hours behind still accepts it.
        return request.CreateSelfSigned(now.AddDays(-1), now.AddYears(10));
    }
}
