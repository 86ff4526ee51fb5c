/*
 * Keeps the wire strings as compile-time constants, which are copied into the assemblies that use
 * them, so a changed value takes effect only where the code is rebuilt.
 */
namespace Rondu;

/// <summary>The six calls' paths and the header names both ends use.</summary>
public static class ApiPaths
{
    public const string PlayableAppUri = "/v1/status";
    public const string CreateUserUri = "/v1/user";
    public const string MusicReadyUri = "/v1/music/ready";
    public const string MusicResultUri = "/v1/music/result";
    /// <summary>
    /// A format pattern: the values 3 and 2 give "/v1/ranking/3/2/", with the closing slash.
    /// </summary>
    public const string RankingUri = "/v1/ranking/{0}/{1}/";
    /// <summary>
    /// Also the prefix of each single-chart path, so a prefix match would catch both.
    /// </summary>
    public const string RankingAllUri = "/v1/ranking/";

    public const string HeaderAuthorization = "Authorization";
    public const string HeaderIv = "X-Iv";
    public const string HeaderLimitedHours = "X-Limited-Hours";
    public const string HeaderLimitedMinutes = "X-Limited-Minutes";
    public const string HeaderPlatform = "X-Platform";
    public const string HeaderOsVersion = "X-Platform-Os-Version";
    public const string HeaderDeviceName = "X-Device-Name";
    public const string HeaderCarrier = "X-Carrier";
    public const string HeaderIpAddress = "X-Ip-Address";
    public const string JsonContentType = "application/json; charset=UTF-8";
}
