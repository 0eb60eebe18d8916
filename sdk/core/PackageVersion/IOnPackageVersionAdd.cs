/// <summary>A package's version provider: hands its static list to the debug console.</summary>
public interface IOnPackageVersionAdd
{
    void OnPackageVersionAdd();
}
