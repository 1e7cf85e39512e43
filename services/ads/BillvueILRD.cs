using System.Text.Json;
using Engine;
using Kavra.AttributionAnalytics;
using Platform.Ads;
using Platform.Analytics;

/// <summary>
/// Reports each billboard impression's revenue to the attribution SDK (in the mediation's record form, revenue
/// × 1000) and to analytics ("ad_impression"). Listens only while enabled, so a scene loaded again does not report
/// one impression twice. The currency is the impression's own.
/// </summary>
public class BillvueILRD : Component
{
    public sealed record MedrixAdImpressionData(double revenue, string ad_revenue_currency, string network_name, string ad_unit_id, string format, string creative_id, string revenue_precision);

    protected override void OnEnable()
    {
        BillboardSdk.OnImpression += MedrixBillvueAdImpression;
        BillboardSdk.OnImpression += CloudarBillvueAdImpression;
    }

    protected override void OnDisable()
    {
        BillboardSdk.OnImpression -= MedrixBillvueAdImpression;
        BillboardSdk.OnImpression -= CloudarBillvueAdImpression;
    }

    public static void MedrixBillvueAdImpression(BillboardSdk.Impression impression)
    {
        var data = new MedrixAdImpressionData(impression.NetRevenue * 1000, impression.Currency, "Billvue", impression.PlacementId, "banner", "", "none");
        AttributionSdk.GetInstance(GetCurrentPlatformKey()).ImpressionFromJson(JsonSerializer.Serialize(data));
    }

    public static void CloudarBillvueAdImpression(BillboardSdk.Impression impression)
        => AnalyticsSdk.LogEvent("ad_impression",
            new AnalyticsSdk.Parameter("ad_platform", "Medrix"),
            new AnalyticsSdk.Parameter("ad_source", "Billvue"),
            new AnalyticsSdk.Parameter("ad_unit_name", impression.PlacementId),
            new AnalyticsSdk.Parameter("ad_format", "Banner"),
            new AnalyticsSdk.Parameter("currency", impression.Currency),
            new AnalyticsSdk.Parameter("value", impression.NetRevenue));

    public static string GetCurrentPlatformKey() => AttributionProvider.Settings.AndroidKey;
}
