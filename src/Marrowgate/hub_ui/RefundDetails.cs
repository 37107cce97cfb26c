using Marrowgate.Managers;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>A refund of cash and armour tickets: the amounts and the ticket currency they are paid in.</summary>
public readonly record struct RefundDetails(float Cash, float Tickets, ScriptableCurrency? TicketCurrency);
