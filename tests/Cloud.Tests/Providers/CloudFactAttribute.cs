using Xunit.Abstractions;
using Xunit.Sdk;

namespace DisasterDash.Cloud.Tests.Providers;

/// <summary>A fact of a <see cref="CloudTests"/> class: skipped in a PostgreSQL class where PostgreSQL is not installed.</summary>
[XunitTestCaseDiscoverer("DisasterDash.Cloud.Tests.Providers.CloudFactDiscoverer", "DisasterDash.Cloud.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class CloudFactAttribute : FactAttribute;

/// <summary>A theory of a <see cref="CloudTests"/> class: skipped in a PostgreSQL class where PostgreSQL is not installed.</summary>
[XunitTestCaseDiscoverer("DisasterDash.Cloud.Tests.Providers.CloudTheoryDiscoverer", "DisasterDash.Cloud.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class CloudTheoryAttribute : TheoryAttribute;

/// <summary>Finds cloud facts; in a PostgreSQL class without PostgreSQL, one skipped case that says why.</summary>
public sealed class CloudFactDiscoverer(IMessageSink sink) : IXunitTestCaseDiscoverer
{
    private readonly FactDiscoverer _facts = new(sink);

    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo attribute) =>
        PostgresSkip.For(sink, options, method) ?? _facts.Discover(options, method, attribute);
}

/// <summary>Finds cloud theories; in a PostgreSQL class without PostgreSQL, one skipped case that says why.</summary>
public sealed class CloudTheoryDiscoverer(IMessageSink sink) : IXunitTestCaseDiscoverer
{
    private readonly TheoryDiscoverer _theories = new(sink);

    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo attribute) =>
        PostgresSkip.For(sink, options, method) ?? _theories.Discover(options, method, attribute);
}

internal static class PostgresSkip
{
    public static IEnumerable<IXunitTestCase>? For(IMessageSink sink, ITestFrameworkDiscoveryOptions options, ITestMethod method)
    {
        if (PostgresCluster.SkipReason is not { } reason || !typeof(IOnPostgres).IsAssignableFrom(method.TestClass.Class.ToRuntimeType()))
        {
            return null;
        }

        return [new SkippedCase(sink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method, reason)];
    }
}

/// <summary>A test case that is reported skipped with a reason decided when the tests are found.</summary>
public sealed class SkippedCase : XunitTestCase
{
    private string _reason = "";

    [Obsolete("For deserialization only.")]
    public SkippedCase()
    {
    }

    public SkippedCase(IMessageSink sink, TestMethodDisplay display, TestMethodDisplayOptions displayOptions, ITestMethod method, string reason)
        : base(sink, display, displayOptions, method)
    {
        _reason = reason;
        SkipReason = reason;
    }

    protected override string GetSkipReason(IAttributeInfo factAttribute) => _reason;

    public override void Serialize(IXunitSerializationInfo data)
    {
        base.Serialize(data);
        data.AddValue("Reason", _reason);
    }

    public override void Deserialize(IXunitSerializationInfo data)
    {
        _reason = data.GetValue<string>("Reason");
        base.Deserialize(data);
    }
}
