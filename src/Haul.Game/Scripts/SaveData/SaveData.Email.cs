namespace Haul;

public partial class SaveData
{
    /// <summary>Appends a mail stamped with the trusted clock's UTC time; the caller saves.</summary>
    public void AddEmail(EmailData.Type type, long price, int rank, int id)
    {
        Email.Add(new EmailData { type = type, price = price, rank = rank, id = id, tick = TimeManager.UtcNow.Ticks });
    }
}
