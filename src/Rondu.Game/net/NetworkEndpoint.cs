using Rondu.Platform.Net;

namespace Rondu;

/// <summary>
/// Where the game's requests go: the transport (with the certificate it trusts) and the base address.
/// The host sets <see cref="Current"/> before the game root creates the network manager, which takes it
/// over in <see cref="NetworkManager.CreateInstance"/>; the game root need not know which server it is.
/// </summary>
public sealed record NetworkEndpoint(IHttpRequestClient Transport, string BaseAddress)
{
    public static NetworkEndpoint? Current { get; set; }
}
