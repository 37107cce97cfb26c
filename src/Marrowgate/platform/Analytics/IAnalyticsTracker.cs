/// <summary>Where the analytics layer hands its records. Implementations keep them on the device; nothing is sent anywhere.</summary>
public interface IAnalyticsTracker
{
    void Track(AnalyticsRecord record);
}
