namespace Marrowgate.UI;

/// <summary>Told when the object carrying its <see cref="DestroyHelper"/> is destroyed.</summary>
public interface IOnDestroyHelper
{
    void OnHelperDestroyed();
}
