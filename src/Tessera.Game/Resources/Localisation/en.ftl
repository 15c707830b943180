# Tessera — English messages (the reference catalogue: every other language has exactly these keys).
# Keys are grouped by screen. Button captions and titles are short: boxes are narrow on small windows.

## Shared
duration-days-hours = {$d}d {$h}h
duration-hours-minutes = {$h}h {$m}m
duration-minutes-seconds = {$m}m {$s}s
button-ok = OK
button-yes = YES
button-no = NO
button-close = CLOSE
button-continue = CONTINUE
button-later = LATER

## Game modes
mode-default = Classic
mode-level = Levels
mode-time = Time
mode-bomb = Bomb
mode-rotate = Rotate
mode-classic-hexa = Hex Classic
mode-time-hexa = Hex Time
mode-bomb-hexa = Hex Bomb
mode-rotate-hexa = Hex Rotate

## Loading screen
loading-subtitle = BLOCK PUZZLE
loading = Loading
loading-dialog = Loading…
loading-version = v{$version}

## Statistics
stats-title = STATISTICS
stats-played = PLAYED
stats-best = BEST
stats-average = AVERAGE
stats-last = LAST
stats-lines = LINES
stats-combo = COMBO

## Pause dialog
pause-title = PAUSED
pause-sound-on = SOUND ON
pause-sound-off = SOUND OFF
pause-vibrate-on = VIBRATE ON
pause-vibrate-off = VIBRATE OFF
pause-shake-on = SHAKE ON
pause-shake-off = SHAKE OFF
pause-resume = RESUME
pause-replay = REPLAY
pause-home = HOME
pause-settings = SETTINGS
pause-ranking = RANKING
pause-privacy = PRIVACY
pause-replay-title = REPLAY?
pause-replay-message = Start a new game?
    This game will end here.
pause-leave-title = LEAVE LEVEL?
pause-leave-message = This level is not saved:
    it will start again
    from its first board.

## Notices and small dialogs
notice-title = NOTICE
notice-ad-not-ready = Ad is not ready at this time.
    Please try again later.
highscore-title = NEW BEST!
confirm-title = ARE YOU SURE?
rating-title = ENJOYING TESSERA?
rating-message = Tell us with a rating - it helps a lot!

## Level map
map-title = LEVELS
map-level = Level {$n}
map-season = SEASON {$n}  ·  ENDS IN {$left}
map-season-named = SEASON {$n}  ·  {$name}  ·  ENDS IN {$left}
map-season-default-name = Season {$n}
map-coming-soon = Next season is coming soon!
map-season-complete = Season complete!
    The next season starts soon.

## Level start, targets and result
map-play = PLAY
level-failed = LEVEL FAILED
level-targets = TARGETS
level-next = NEXT LEVEL
level-try-again = TRY AGAIN
level-to-map = TO THE MAP
level-map = LEVEL MAP
level-play-again = PLAY AGAIN
level-season-ended = This level's season has ended.
level-number = LEVEL {$n}
level-plain = LEVEL
level-hard = Hard level
level-score = SCORE
level-collect = COLLECT
level-tap-to-start = TAP TO START
level-complete = LEVEL COMPLETE!
level-coins = +{$n}

## Leaderboard
board-title = BEST SCORES
board-best = BEST
board-no-score = no score yet
board-place = { $place ->
    [1] 1st
    [2] 2nd
    [3] 3rd
   *[other] {$place}th
}

## Ads
ad-tag = AD
ad-tag-rewarded = REWARDED AD
ad-play = Play {$title}
ad-play-now = PLAY NOW
ad-reward-in = Reward in {$s} s
ad-reward-earned = Reward earned! Close the ad to collect it.
ad-find-levels = Find it in the menu: LEVELS
ad-find-modes = Find it in the menu: GAME MODES
ad-pitch-default = Three pieces. Endless board. Beat your best.
ad-pitch-classic-hexa = Lines in three directions on a honeycomb board.
ad-pitch-time = Race the clock. Catch clocks for extra seconds.
ad-pitch-bomb = Clear the dynamite before it counts down.
ad-pitch-rotate = Turn your pieces to make them fit.
ad-pitch-time-hexa = The honeycomb against the clock.
ad-pitch-bomb-hexa = Dynamite in three directions.
ad-pitch-rotate-hexa = Turn hex pieces a sixth at a time.
ad-pitch-level = New levels every season. Collect every target.

## Continue offer
continue-title = CONTINUE?
continue-reason-stuck = Out of moves!
continue-reason-move-limit = No moves left!
continue-reason-bomb = The dynamite went off!
continue-reason-time = Time's up!
continue-prompt = Watch a video to play on
continue-play-on = PLAY ON
continue-no-thanks = NO, THANKS

## Game over
gameover-new-best = NEW BEST!
gameover-well-done = WELL DONE!
gameover-reason-stuck = NO MORE MOVES
gameover-reason-bomb = BOOM! THE DYNAMITE WENT OFF
gameover-reason-time = TIME'S UP
gameover-reason-move-limit = THE MOVES RAN OUT
gameover-reason-complete = COMPLETE
gameover-score = SCORE
gameover-best = BEST
gameover-not-saved = BEST NOT SAVED YET
gameover-not-kept = BEST NOT KEPT
gameover-play-again = PLAY AGAIN
gameover-home = HOME
gameover-review = REVIEW
gameover-rate = RATE
gameover-share = SHARE
gameover-ranking = RANKING

## Settings
# The language's own name, shown on the settings row while it is in use.
language-name = English
settings-language = LANGUAGE
settings-title = SETTINGS
settings-music = MUSIC
settings-effects = EFFECTS
settings-fullscreen = FULLSCREEN
settings-mouse-lift = MOUSE LIFT
settings-colour-shapes = COLOUR SHAPES
settings-fit-hint = FIT HINT
settings-text-size = TEXT SIZE
settings-reduced-motion = REDUCED MOTION
settings-high-contrast = HIGH CONTRAST
settings-tips = TIPS
settings-show-tips = SHOW TIPS AGAIN
settings-tips-reset = TIPS WILL SHOW
settings-done = DONE
settings-on = ON
settings-off = OFF
settings-text-normal = NORMAL
settings-text-large = LARGE
settings-text-larger = LARGER
settings-lift-pointer = ON THE POINTER
settings-lift-half = ½ CELL
settings-lift-cells = { $n ->
    [one] {$n} CELL
   *[other] {$n} CELLS
}
settings-lift-cells-half = {$n}½ CELLS
