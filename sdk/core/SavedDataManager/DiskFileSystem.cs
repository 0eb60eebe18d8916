using System.Text;

namespace VexaWORKS.SavedDataManager;

internal sealed class DiskFileSystem : ISavedDataFileSystem
{
    public static readonly DiskFileSystem Instance = new();

    static readonly Encoding utf8 = new UTF8Encoding(false);

    public bool Exists(string path) => File.Exists(path);
    public string ReadAllText(string path) => File.ReadAllText(path, utf8);
    public void WriteAllText(string path, string text) => File.WriteAllText(path, text, utf8);
    public void Copy(string source, string destination) => File.Copy(source, destination, true);
    public void Replace(string source, string destination, string backup) => File.Replace(source, destination, backup);
    public void Delete(string path) => File.Delete(path);
    public void CreateDirectory(string path) => Directory.CreateDirectory(path);
}
