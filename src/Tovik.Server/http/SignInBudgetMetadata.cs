namespace Tovik.Server.Http;

/// <summary>Endpoint metadata naming the budget of <see cref="SignInLimits"/> the endpoint draws on.</summary>
public sealed record SignInBudgetMetadata(SignInBudget Budget);
