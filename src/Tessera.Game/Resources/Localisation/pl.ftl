# Tessera — teksty po polsku.

## Shared
duration-days-hours = {$d} d {$h} godz.
duration-hours-minutes = {$h} godz. {$m} min
duration-minutes-seconds = {$m} min {$s} s
button-ok = OK
button-yes = TAK
button-no = NIE
button-close = ZAMKNIJ
button-continue = DALEJ
button-later = PÓŹNIEJ

## Game modes
mode-default = Klasyczny
mode-level = Poziomy
mode-time = Na czas
mode-bomb = Bomba
mode-rotate = Obrót
mode-classic-hexa = Hex Klasyczny
mode-time-hexa = Hex Na czas
mode-bomb-hexa = Hex Bomba
mode-rotate-hexa = Hex Obrót

## Loading screen
loading-subtitle = UKŁADANKA Z KLOCKÓW
loading = Wczytywanie
loading-dialog = Wczytywanie…
loading-version = v{$version}

## Statistics
stats-title = STATYSTYKI
stats-played = GRY
stats-best = REKORD
stats-average = ŚREDNIA
stats-last = OSTATNI
stats-lines = LINIE
stats-combo = COMBO

## Pause dialog
pause-title = PAUZA
pause-sound-on = DŹWIĘK WŁ.
pause-sound-off = DŹWIĘK WYŁ.
pause-vibrate-on = WIBRACJE WŁ.
pause-vibrate-off = WIBRACJE WYŁ.
pause-shake-on = WSTRZĄS WŁ.
pause-shake-off = WSTRZĄS WYŁ.
pause-resume = WZNÓW
pause-replay = OD NOWA
pause-home = MENU
pause-settings = USTA­WIENIA
pause-ranking = RANKING
pause-privacy = PRYWAT­NOŚĆ
pause-replay-title = OD NOWA?
pause-replay-message = Zacząć nową grę?
    Ta gra skończy się tutaj.
pause-leave-title = OPUŚCIĆ POZIOM?
pause-leave-message = Ten poziom nie jest zapisywany:
    zacznie się od nowa
    od pierwszej planszy.

## Notices and small dialogs
notice-title = UWAGA
notice-ad-not-ready = Reklama nie jest teraz gotowa.
    Spróbuj ponownie później.
highscore-title = NOWY REKORD!
confirm-title = NA PEWNO?
rating-title = PODOBA CI SIĘ TESSERA?
rating-message = Daj nam znać oceną – to bardzo pomaga!

## Level map
map-title = POZIOMY
map-level = Poziom {$n}
map-season = SEZON {$n}  ·  KONIEC ZA {$left}
map-season-named = SEZON {$n}  ·  {$name}  ·  KONIEC ZA {$left}
map-season-default-name = Sezon {$n}
map-coming-soon = Nowy sezon już wkrótce!
map-season-complete = Sezon ukończony!
    Następny zacznie się wkrótce.

## Level start, targets and result
map-play = GRAJ
level-failed = PORAŻKA
level-targets = CELE
level-next = NASTĘPNY
level-try-again = JESZCZE RAZ
level-to-map = DO MAPY
level-map = MAPA
level-play-again = JESZCZE RAZ
level-season-ended = Sezon tego poziomu się skończył.
level-number = POZIOM {$n}
level-plain = POZIOM
level-hard = Trudny poziom
level-score = PUNKTY
level-collect = ZBIERZ
level-tap-to-start = DOTKNIJ, ABY ZACZĄĆ
level-complete = POZIOM UKOŃCZONY!
level-coins = +{$n}

## Leaderboard
board-title = NAJLEPSZE WYNIKI
board-best = REKORD
board-no-score = brak wyniku
board-place = {$place}.

## Ads
ad-tag = REKLAMA
ad-tag-rewarded = REKLAMA Z NAGRODĄ
ad-play = Zagraj w {$title}
ad-play-now = ZAGRAJ
ad-reward-in = Nagroda za {$s} s
ad-reward-earned = Nagroda zdobyta! Zamknij reklamę, aby ją odebrać.
ad-find-levels = W menu: POZIOMY
ad-find-modes = W menu: TRYBY GRY
ad-pitch-default = Trzy klocki. Plansza bez końca. Pobij swój rekord.
ad-pitch-classic-hexa = Linie w trzech kierunkach na planszy-plastrze.
ad-pitch-time = Wyścig z czasem. Łap zegary po dodatkowe sekundy.
ad-pitch-bomb = Usuń dynamit, zanim wybuchnie.
ad-pitch-rotate = Obracaj klocki, aż pasują.
ad-pitch-time-hexa = Plaster miodu na czas.
ad-pitch-bomb-hexa = Dynamit w trzech kierunkach.
ad-pitch-rotate-hexa = Obracaj heksy o jedną szóstą.
ad-pitch-level = Nowe poziomy co sezon. Zbierz wszystkie cele.

## Continue offer
continue-title = GRASZ DALEJ?
continue-reason-stuck = Brak możliwych ruchów!
continue-reason-move-limit = Skończyły się ruchy!
continue-reason-bomb = Dynamit wybuchł!
continue-reason-time = Koniec czasu!
continue-prompt = Obejrzyj wideo, aby grać dalej
continue-play-on = GRAJ DALEJ
continue-no-thanks = NIE, DZIĘKI

## Game over
gameover-new-best = NOWY REKORD!
gameover-well-done = DOBRA ROBOTA!
gameover-reason-stuck = BRAK MOŻLIWYCH RUCHÓW
gameover-reason-bomb = BUM! DYNAMIT WYBUCHŁ
gameover-reason-time = KONIEC CZASU
gameover-reason-move-limit = SKOŃCZYŁY SIĘ RUCHY
gameover-reason-complete = UKOŃCZONO
gameover-score = WYNIK
gameover-best = REKORD
gameover-not-saved = REKORD JESZCZE NIEZAPISANY
gameover-not-kept = REKORD NIE ZOSTANIE ZAPISANY
gameover-play-again = ZAGRAJ ZNOWU
gameover-home = MENU
gameover-review = PRZEGLĄD
gameover-rate = OCEŃ
gameover-share = UDOSTĘPNIJ
gameover-ranking = RANKING

## Settings
# The language's own name, shown on the settings row while it is in use.
language-name = Polski
settings-language = JĘZYK
settings-title = USTAWIENIA
settings-music = MUZYKA
settings-effects = EFEKTY
settings-fullscreen = PEŁNY EKRAN
settings-mouse-lift = ODSTĘP
settings-colour-shapes = SYMBOLE KOLORÓW
settings-fit-hint = PODPOWIEDŹ RUCHU
settings-text-size = ROZMIAR TEKSTU
settings-reduced-motion = MNIEJ RUCHU
settings-high-contrast = WYSOKI KONTRAST
settings-tips = PORADY
settings-show-tips = POKAŻ PORADY
settings-tips-reset = PORADY WRÓCĄ
settings-done = GOTOWE
settings-on = WŁ.
settings-off = WYŁ.
settings-text-normal = NORMALNY
settings-text-large = DUŻY
settings-text-larger = WIĘKSZY
settings-lift-pointer = POD KURSOREM
settings-lift-half = ½ POLA
settings-lift-cells = { $n ->
    [one] {$n} POLE
    [few] {$n} POLA
   *[many] {$n} PÓL
}
settings-lift-cells-half = {$n}½ POLA
