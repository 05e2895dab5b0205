namespace Haul;

public partial class SaveData
{
    /// <summary>Appends a mail stamped with the trusted clock's UTC time; the caller saves.</summary>
    public void AddEmail(EmailData.Type type, long price, int rank, int id)
    {
        Email.Add(new EmailData { type = type, price = price, rank = rank, id = id, tick = TimeManager.UtcNow.Ticks });
    }

    /// <summary>
    /// Mail number <paramref name="i"/> in display order: the unopened ones newest first, then the
    /// opened ones, the latest opened first.
    /// </summary>
    public (EmailData, bool) GetEmail(int i)
    {
        int n = Email.Count;
        return i < n ? (Email[n - 1 - i], false) : (OnEmail[OnEmail.Count - 1 - (i - n)], true);
    }

    /// <summary>Opens unopened mail <paramref name="i"/> (an index into <see cref="Email"/>): it moves to the opened list and its coins are credited. Does not save.</summary>
    public void OpenEmail(int i)
    {
        var mail = Email[i];
        OnEmail.Add(mail);
        Email.RemoveAt(i);
        Coin += mail.price;
        CoinUI.Ins.PlayAnim(mail.price);
    }
}
