namespace Telvoran.Game;

/// <summary>Where the opponents' recorded tracks are downloaded from; the remote settings may move it to an http(s) base.</summary>
public partial class AiCars_Manager_qx
{
    public const string ShippedXmlServerLink = "content:tracks/";

    public static string xmlServerLink = ShippedXmlServerLink;

    internal static void ResetRemoteLink() => xmlServerLink = ShippedXmlServerLink;
}
