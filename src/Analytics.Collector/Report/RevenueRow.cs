namespace Analytics.Collector.Report;

/// <summary>Money of one currency: purchases ("IAP" with its "Price") and ad revenue ("Revenue" of the shown ads).</summary>
/// <param name="Currency">The currency code as the events carry it.</param>
/// <param name="Purchases">Purchases that went through.</param>
/// <param name="FailedPurchases">Purchases that did not.</param>
/// <param name="PurchaseRevenue">The prices of the purchases that went through.</param>
/// <param name="AdImpressions">Interstitials and rewarded videos shown.</param>
/// <param name="AdRevenue">Their revenue.</param>
public sealed record RevenueRow(string Currency, long Purchases, long FailedPurchases, decimal PurchaseRevenue, long AdImpressions, decimal AdRevenue);
