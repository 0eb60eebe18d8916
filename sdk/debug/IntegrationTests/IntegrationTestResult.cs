namespace VexaWORKS;

/// <summary>One line of an integration test's answer; the first line of an answer is its header.</summary>
public class IntegrationTestResult
{
    public enum Result { Succeeded = 0, Warning = 1, Failed = 2 }

    public string text;
    public Result result;

    public IntegrationTestResult(string text, Result result)
    {
        this.text = text ?? "";
        this.result = result;
    }
}
