/*
 * Exercises the tab's exception, failure and success paths through the standard run, driven by
 * game time alone.
 */
using Engine;
using static VexaWORKS.IntegrationTestResult;

namespace VexaWORKS;

/// <summary>For testers trying the tab: throws for the first 10 s of game time, passes after 25 s.</summary>
public class DummyTest : IntegrationTest
{
    public const string SYMBOL = "GEN_DEBUG";

    public DummyTest()
    {
        name = "Dummy Test";
        needed_scripting_symbols.Add(SYMBOL);
    }

    public override Result CheckIfPackagesWereAdded()
    {
        // The controller catches this and shows the exception as a failed row.
        if (Time.time < 10f) throw new InvalidOperationException("Test exception");
        return Result.Succeeded;
    }

    public override Result CheckIfScriptingSymbolsWereAdded() => DefineNeededSymbols();

    public override Result CheckIfConfigsWereLoaded()
    {
        // Does not pile up over attempts, since the standard run starts with a fresh list.
        network_ids.Add("HZLEI YKD!");
        return Result.Succeeded;
    }

    public override Result CheckIfPackagesInitialised() => Check(Time.time > 25f);
}
