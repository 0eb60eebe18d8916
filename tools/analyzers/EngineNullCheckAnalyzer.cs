using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Operations;
using Microsoft.CodeAnalysis.Text;

namespace EngineAnalyzers;

/// <summary>
/// Engine objects compare equal to null once destroyed, but only through their overloaded
/// <c>==</c>/<c>!=</c>/bool operators. Null-conditional access, null coalescing and null patterns
/// test the reference itself, so on an engine object they treat a destroyed object as alive.
/// This flags them wherever the operand's static type derives from <c>Engine.EngineObject</c>.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class EngineNullCheckAnalyzer : DiagnosticAnalyzer
{
    public const string DiagnosticId = "VT0001";

    /// <summary>Matched by name so the analyzer needs no reference to the engine.</summary>
    public const string EngineObjectMetadataName = "Engine.EngineObject";

    static readonly DiagnosticDescriptor Rule = new(
        DiagnosticId,
        title: "Reference null check on an engine object",
        messageFormat: "'{0}' is an engine object: '?.'/'??'/'is null' skip the destroyed-object check; use == null or if (obj)",
        category: "Usage",
        defaultSeverity: DiagnosticSeverity.Warning,
        isEnabledByDefault: true,
        description: "A destroyed engine object compares equal to null only through its == / != / bool operators. "
            + "'?.', '??', '??=', 'is null', 'is not null', 'is { }' and null switch cases test the reference and "
            + "see a destroyed object as alive. Compare with == null / != null or test with if (obj); "
            + "cast to object first where a plain reference test is really meant.");

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(Rule);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            ImmutableArray<INamedTypeSymbol> roots = start.Compilation.GetTypesByMetadataName(EngineObjectMetadataName);
            // Projects that cannot see the engine pay nothing further.
            if (roots.IsEmpty) return;
            var check = new Checker(roots);
            start.RegisterOperationAction(check.ConditionalAccess, OperationKind.ConditionalAccess);
            start.RegisterOperationAction(check.Coalesce, OperationKind.Coalesce);
            start.RegisterOperationAction(check.CoalesceAssignment, OperationKind.CoalesceAssignment);
            start.RegisterOperationAction(check.ConstantPattern, OperationKind.ConstantPattern);
            start.RegisterOperationAction(check.RecursivePattern, OperationKind.RecursivePattern);
            start.RegisterOperationAction(check.TypePattern, OperationKind.DeclarationPattern, OperationKind.TypePattern);
            start.RegisterOperationAction(check.CaseClause, OperationKind.CaseClause);
        });
    }

    sealed class Checker
    {
        readonly ImmutableArray<INamedTypeSymbol> roots;

        public Checker(ImmutableArray<INamedTypeSymbol> roots) { this.roots = roots; }

        public void ConditionalAccess(OperationAnalysisContext context)
        {
            var op = (IConditionalAccessOperation)context.Operation;
            if (!IsEngineType(op.Operation.Type) || IsInsideEngineObject(context)) return;
            Location location = op.Syntax is ConditionalAccessExpressionSyntax syntax
                ? Span(syntax.SyntaxTree, syntax.Expression.SpanStart, syntax.OperatorToken.Span.End)
                : op.Syntax.GetLocation();
            Report(context, location, op.Operation, op.Operation.Type!);
        }

        public void Coalesce(OperationAnalysisContext context)
        {
            var op = (ICoalesceOperation)context.Operation;
            if (!IsEngineType(op.Value.Type) || IsInsideEngineObject(context)) return;
            Location location = op.Syntax is BinaryExpressionSyntax syntax
                ? Span(syntax.SyntaxTree, syntax.Left.SpanStart, syntax.OperatorToken.Span.End)
                : op.Syntax.GetLocation();
            Report(context, location, op.Value, op.Value.Type!);
        }

        public void CoalesceAssignment(OperationAnalysisContext context)
        {
            var op = (ICoalesceAssignmentOperation)context.Operation;
            if (!IsEngineType(op.Target.Type) || IsInsideEngineObject(context)) return;
            Location location = op.Syntax is AssignmentExpressionSyntax syntax
                ? Span(syntax.SyntaxTree, syntax.Left.SpanStart, syntax.OperatorToken.Span.End)
                : op.Syntax.GetLocation();
            Report(context, location, op.Target, op.Target.Type!);
        }

        /// <summary><c>null</c> as a pattern: <c>is null</c>, <c>is not null</c>, <c>{ P: null }</c>, a <c>null</c> arm.</summary>
        public void ConstantPattern(OperationAnalysisContext context)
        {
            var op = (IConstantPatternOperation)context.Operation;
            if (!IsNullConstant(op.Value) || !IsEngineType(op.InputType) || IsInsideEngineObject(context)) return;
            ReportPattern(context, op);
        }

        /// <summary><c>{ }</c> and <c>{ P: v }</c> without a type name: a non-null test on the operand itself.</summary>
        public void RecursivePattern(OperationAnalysisContext context)
        {
            var op = (IRecursivePatternOperation)context.Operation;
            if (!IsEngineType(op.InputType) || !IsSameOrUntyped(op, op.MatchedType) || IsInsideEngineObject(context)) return;
            ReportPattern(context, op);
        }

        /// <summary>
        /// <c>is T t</c> where T is the operand's own type narrows nothing: it is <c>is { } t</c>.
        /// A downcast (<c>is Derived d</c>) is a type test and stays allowed.
        /// </summary>
        public void TypePattern(OperationAnalysisContext context)
        {
            var op = (IPatternOperation)context.Operation;
            ITypeSymbol? matched = op switch
            {
                IDeclarationPatternOperation declaration => declaration.MatchedType,
                ITypePatternOperation type => type.MatchedType,
                _ => null,
            };
            // `var x` matches null too, so it is no null test.
            if (matched == null || !IsEngineType(op.InputType) || !IsSameOrUntyped(op, matched) || IsInsideEngineObject(context)) return;
            ReportPattern(context, op);
        }

        /// <summary>A plain <c>case null:</c> label (a single-value clause, not a pattern).</summary>
        public void CaseClause(OperationAnalysisContext context)
        {
            if (context.Operation is not ISingleValueCaseClauseOperation clause || !IsNullConstant(clause.Value)) return;
            if (clause.Parent?.Parent is not ISwitchOperation owner) return;
            IOperation value = Unconvert(owner.Value);
            if (!IsEngineType(value.Type) || IsInsideEngineObject(context)) return;
            Report(context, clause.Syntax.GetLocation(), value, value.Type!);
        }

        void ReportPattern(OperationAnalysisContext context, IPatternOperation pattern)
        {
            Report(context, pattern.Syntax.GetLocation(), PatternOperand(pattern), pattern.InputType);
        }

        /// <summary>
        /// The expression a top-level pattern tests, through <c>not</c>/<c>and</c>/<c>or</c>; null for a
        /// nested subpattern (the message then names the type).
        /// </summary>
        static IOperation? PatternOperand(IPatternOperation pattern)
        {
            IOperation? node = pattern.Parent;
            while (node is INegatedPatternOperation or IBinaryPatternOperation) node = node.Parent;
            return node switch
            {
                IIsPatternOperation isPattern => isPattern.Value,
                ISwitchExpressionArmOperation arm when arm.Parent is ISwitchExpressionOperation owner => owner.Value,
                IPatternCaseClauseOperation clause when clause.Parent?.Parent is ISwitchOperation owner => owner.Value,
                _ => null,
            };
        }

        bool IsSameOrUntyped(IPatternOperation pattern, ITypeSymbol matched)
        {
            if (pattern.Syntax is RecursivePatternSyntax { Type: null }) return true;
            return SymbolEqualityComparer.Default.Equals(matched.WithNullableAnnotation(NullableAnnotation.None),
                pattern.InputType.WithNullableAnnotation(NullableAnnotation.None));
        }

        /// <summary>Static types only: classes deriving from the root, and type parameters constrained to one.</summary>
        bool IsEngineType(ITypeSymbol? type)
        {
            switch (type)
            {
                case ITypeParameterSymbol parameter:
                    foreach (ITypeSymbol constraint in parameter.ConstraintTypes)
                        if (IsEngineType(constraint)) return true;
                    return false;
                case INamedTypeSymbol { TypeKind: TypeKind.Class } named:
                    return DerivesFromRoot(named);
                default:
                    return false;
            }
        }

        bool DerivesFromRoot(INamedTypeSymbol? type)
        {
            for (; type != null; type = type.BaseType)
                foreach (INamedTypeSymbol root in roots)
                    if (SymbolEqualityComparer.Default.Equals(type.OriginalDefinition, root)) return true;
            return false;
        }

        /// <summary>The root's own operators are where the destroyed-object check is built from reference tests.</summary>
        bool IsInsideEngineObject(OperationAnalysisContext context)
        {
            for (INamedTypeSymbol? type = context.ContainingSymbol.ContainingType; type != null; type = type.ContainingType)
                foreach (INamedTypeSymbol root in roots)
                    if (SymbolEqualityComparer.Default.Equals(type.OriginalDefinition, root)) return true;
            return false;
        }

        static bool IsNullConstant(IOperation value) =>
            value.ConstantValue is { HasValue: true, Value: null };

        static IOperation Unconvert(IOperation operation)
        {
            while (operation is IConversionOperation { IsImplicit: true } conversion) operation = conversion.Operand;
            return operation;
        }

        static Location Span(SyntaxTree tree, int start, int end) => Location.Create(tree, TextSpan.FromBounds(start, end));

        static void Report(OperationAnalysisContext context, Location location, IOperation? operand, ITypeSymbol type)
        {
            context.ReportDiagnostic(Diagnostic.Create(Rule, location, Describe(operand, type)));
        }

        /// <summary>The operand as written when it is short, else its type.</summary>
        static string Describe(IOperation? operand, ITypeSymbol type)
        {
            if (operand != null && !operand.IsImplicit)
            {
                string text = operand.Syntax.ToString();
                if (text.Length <= 60 && text.IndexOf('\n') < 0) return text;
            }
            return type.ToDisplayString(SymbolDisplayFormat.MinimallyQualifiedFormat);
        }
    }
}
