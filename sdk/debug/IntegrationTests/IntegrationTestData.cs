namespace VexaWORKS;

/// <summary>The packed test list: {"data": [{"argument", "test_class", "enabled"}, …]}.</summary>
public class IntegrationTestDataRoot
{
    public List<IntegrationTestData>? data;

    /// <summary>The first row with <paramref name="argument"/>: whether it is enabled (no row: false).</summary>
    public bool FirstRowEnabled(string argument)
    {
        if (data == null) return false;
        foreach (var row in data)
            if (row != null && row.argument == argument) return row.enabled;
        return false;
    }

    /// <summary>Whether any row with <paramref name="argument"/> is enabled.</summary>
    public bool AnyRowEnabled(string argument)
    {
        if (data == null) return false;
        foreach (var row in data)
            if (row != null && row.enabled && row.argument == argument) return true;
        return false;
    }
}

/// <summary>One row: a test class to run, an option switched on for the tests that read it, or both.</summary>
public class IntegrationTestData
{
    public string? argument;
    public string? test_class;
    public bool enabled;
}
