namespace Lastdrop.MatchMaker;

enum MatchFailure
{
    None,
    NotFound,
    WrongPassword,
    BadToken,
    Full,
    SizeTooLarge,
    ServiceFull,
}
