namespace VexaWORKS;

/// <summary>One file request: its path, the text written or read (or the failure), and the result.</summary>
public sealed class FileData
{
    public string path;
    public string contents;
    public FileTaskCode code;
    public FileWrapper.OnFileSavedCallback? write_callback;
    public FileWrapper.OnFileReadCallback? read_callback;

    /// <summary>A write or an append.</summary>
    public FileData(string path, string contents, FileWrapper.OnFileSavedCallback? write_callback)
    {
        this.path = path;
        this.contents = contents ?? "";
        this.write_callback = write_callback;
    }

    /// <summary>A read.</summary>
    public FileData(string path, FileWrapper.OnFileReadCallback? read_callback)
    {
        this.path = path;
        contents = "";
        this.read_callback = read_callback;
    }
}
