/*
 * Sends one request through a client's transport and returns the status with the decrypted error
 * code, bypassing the NetworkManager. The helpers beside SendAsync build a registration body and a
 * credential that no player holds.
 */
using System.Text;
using Rondu.Platform.Net;

namespace Rondu.Server.Tests;

/// <summary>Single requests with exactly the body and credential given: no retries, no client rules.</summary>
internal static class RawCalls
{
    public static async Task<(int Status, int Error)> SendAsync(TestServer t, GameClient client, string method, string path,
        string? credential, string? json = null)
    {
        var request = new HttpRequestData(method, t.Server.BaseAddress + path.TrimStart('/'));
        // Without JSON the request has no body, content type or IV header.
        if (json is not null)
        {
            var iv = AesCipher.CreateIv();
            request.Body = Encoding.ASCII.GetBytes(Convert.ToBase64String(CryptAES.EncryptAes(json, iv)));
            request.SetRequestHeader("Content-Type", ApiPaths.JsonContentType);
            request.SetRequestHeader(ApiPaths.HeaderIv, WireHex.ToHex(iv));
        }
        if (credential is not null) request.SetRequestHeader(ApiPaths.HeaderAuthorization, credential);
        var answer = await client.Transport.SendAsync(request);
        // Only a failure with a body is opened as an error. Otherwise the code is 0.
        var error = answer.StatusCode >= 400 && answer.Body is { Length: > 0 }
            ? WireBody.Open<API_Error>(CryptAES.Cipher, answer.Body, answer.GetResponseHeader(ApiPaths.HeaderIv))
            : null;
        return (answer.StatusCode, error?.status?.code ?? 0);
    }

    /// <summary>
    /// Each call uses a new guid, so each body registers a different player.
    /// </summary>
    public static string RegistrationBody() =>
        $$"""{"client_id":"{{Convert.ToBase64String(Encoding.UTF8.GetBytes(Guid.NewGuid().ToString()))}}"}""";

    /// <summary>
    /// Thirty-two random bytes give 64 hex digits, the shape of a real credential.
    /// </summary>
    public static string StrangerCredential() => Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
}
