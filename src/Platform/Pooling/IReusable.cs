namespace Platform.Pooling;

/// <summary>A part of a reused object that keeps state of its own: told when its object is parked and when it is used again.</summary>
public interface IReusable
{
    /// <summary>The object has done its work and waits, inactive, to be used again.</summary>
    void Park();

    /// <summary>The object is about to be used again; put back what a fresh copy would start with.</summary>
    void Reuse();
}
