namespace CanopyDash.Engine.Ads;

/// <summary>A banner of the main ad service. After <see cref="Destroy"/> every call does nothing.</summary>
public interface IBannerView
{
    string UnitId { get; }
    bool IsLoaded { get; }
    bool IsVisible { get; }
    bool IsDestroyed { get; }

    void Load();
    void Show();
    void Hide();
    void Destroy();
}
