namespace Marrowgate.Platform;

/// <summary>The answers of the store's review service; their names are what analytics receives.</summary>
public enum ReviewErrorCode { NoError = 0, ErrorRequestingFlow = 1, ErrorLaunchingFlow = 2, StoreNotFound = 3 }
