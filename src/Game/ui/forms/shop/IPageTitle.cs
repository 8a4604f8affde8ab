/// <summary>The title strip of a shop page.</summary>
public interface IPageTitle
{
    void Show();
    void Hide();
}
