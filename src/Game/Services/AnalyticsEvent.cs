/// <summary>Names of the death screen's analytics events.</summary>
public static class AnalyticsEvent
{
    public static string Death => "Death";

    public static string TryAgainAfterDeath => "TryAgainAfterDeath";
}
